using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Match;

/// <summary>The duel: two people on one device, each with the archer on their half of the screen.</summary>
public partial class Manager
{
    public PlayerController? playerLeft;
    public PlayerController? playerRight;

    /// <summary>Starts a duel; does nothing while a match runs.</summary>
    public void OnStart2PlayerGame()
    {
        var gc = Game;
        if (gc.stateGame == StateGame.RunningGame) return;
        LeaveLastMatch(duel: true, gc.level);
        curDirOfPlayer = DirectionFire.Right;
        isPause = false;
        ResetView();
        gc.stateGame = StateGame.RunningGame;
        gc.modeGame = ModeGame.TwoPlayer;
        isMove = false;
        // The campaign's end flags would hold back a fallen duel archer's return.
        isEndGame = false;
        SpawnStickMan2Player(true, false);
        SpawnStickMan2Player(false, false);
    }

    /// <summary>Creates one duel archer on its own side; a respawned one arrives shielded.</summary>
    public virtual PlayerController SpawnStickMan2Player(bool isLeft, bool isSpawnShield)
    {
        var gc = Game;
        float x = Rng.Range(minXPlayer, maxXPlayer);
        float y = Rng.Range(minYPlayer, maxYPlayer);
        curDirOfPlayer = isLeft ? DirectionFire.Right : DirectionFire.Left;
        var root = Template(playerPrefab, "player").Instantiate(characterTF);
        var fighter = FighterOf<PlayerController>(root);
        // Both sides wear the equipped skin; the team numbers keep their arrows apart.
        var skin = gc.skins[gc.currentSkin];
        Dress(fighter, skin);
        fighter.ID = isLeft ? 0 : 1;
        if (isSpawnShield) fighter.GetShieldItem(RevivalShieldSeconds, true);
        fighter.OnStart();

        fighter.isLeftPlayer = isLeft;
        if (isLeft)
        {
            root.transform.position = new Vector3(x, y, 0);
            Face(fighter, DirectionFire.Right);
            playerLeft = fighter;
        }
        else
        {
            root.transform.position = new Vector3(-x, y, 0);
            Face(fighter, DirectionFire.Left);
            playerRight = fighter;
        }
        fighter.isMove = isMove;
        fighter.isDie = false;

        var bow = Arm(fighter, BowTemplate(skin));
        bow.OnStart();
        fighter.SpawnHealthBar2Player();
        StandOnPlatform(fighter);
        return fighter;
    }

    /// <summary>The duel's late stage: both platforms move, and so do those of archers yet to respawn.</summary>
    public void Set2PlayerMove()
    {
        isMove = true;
        foreach (var p in (ReadOnlySpan<PlayerController?>)[playerLeft, playerRight])
            if (p is { isDestroyed: false }) p.isMove = true;
    }
}
