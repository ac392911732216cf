using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.UI;

namespace Fletchwood.Tests.Match;

/// <summary>Level 1 played to the win with a pointer the test moves itself, through the whole game as it boots.</summary>
public class ScriptedMatchTests
{
    private const float Frame = 1f / 60;
    private const int DragFrames = 6;

    [Fact]
    public void A_scripted_pointer_wins_level_one_and_the_win_reaches_the_store()
    {
        var prefs = new RecordingPreferences();
        using var game = new GameScene(seed: 5, prefs: prefs, startLevel: 1, before: GameScene.TutorialPlayed);
        var w = game.world;
        var coins = new CoinCounter();
        var shooter = new ScriptedShooter(w);

        bool bossFell = false;
        for (int i = 0; i < 60 * 240 && GameController.instance is not { stateGame: StateGame.EndGame }; i++)
        {
            shooter.Feed();
            w.Frame(Frame);
            coins.Observe(w);
            bossFell |= Enemies().Any(e => e is BossController { isDie: true });
        }
        Assert.True(bossFell, $"the boss never fell; {shooter.shots} shots");
        Assert.Equal(2, prefs.GetInt(GamePlayVariable.level));

        // The win screen counts the result up and flies the won gold in while the kill coins settle.
        for (int i = 0; i < 60 * 10 && (coins.live > 0 || i < 60 || UIManager.instance?.backBtnWinGame?.activeSelf != true); i++)
        {
            w.Input.FeedPointer(Vector2.Zero, false);
            w.Frame(Frame);
            coins.Observe(w);
            // The first match of the run opens the daily bonus; the level's gift follows its closing.
            game.CloseDailyBonus();
        }
        Assert.Equal(0, coins.live);
        Assert.True(coins.spawned >= 3, $"only {coins.spawned} kill coins");
        Assert.Equal((2, 3), (prefs.GetInt(GamePlayVariable.level), prefs.GetInt(GamePlayVariable.pierce)));
        Assert.Equal(300 + 30 * 1 + 2 * coins.spawned, prefs.GetInt(GamePlayVariable.gold));
    }

    internal static IEnumerable<EnemyController> Enemies()
    {
        var characters = Manager.instance?.characterTF;
        if (characters == null) yield break;
        foreach (var root in characters.Children)
            if (root.childCount > 0 && root.GetChild(0).gameObject.GetComponent<EnemyController>() is { isDestroyed: false } e)
                yield return e;
    }

    /// <summary>
    /// Shoots the first living enemy's head: at full force the horizontal speed is fixed, so the
    /// steps to the target follow, and the vertical speed that lands after them gives the elevation.
    /// </summary>
    private sealed class ScriptedShooter(World w)
    {
        public int shots;
        private int frame = -1;
        private Vector2 start, end;

        public void Feed()
        {
            var hero = Manager.instance?.player;
            if (frame >= 0)
            {
                frame++;
                if (frame <= DragFrames)
                {
                    // The press has been read: the drag ends where the aim puts it from the pressed point.
                    // An arrow still in flight may have felled the last enemy meanwhile: the drag then ends
                    // where it began, which cancels the shot.
                    if (frame == 1 && hero?.bow is { } drawn && AimFor(hero) is { } aim) end = ScreenOf(drawn.startPos + aim);
                    w.Input.FeedPointer(Vector2.Lerp(start, end, frame / (float)DragFrames), true);
                    return;
                }
                frame = -1;
                shots++;
                w.Input.FeedPointer(end, false);
                return;
            }
            if (GameController.instance is not { stateGame: StateGame.RunningGame }
                || hero is not { isDie: false, canFire: true, isFreeze: false, bow: { isInitial: true, currentArrow: not null } }
                || !Enemies().Any(e => !e.isDie && e is not BossController { isJump: true }))
            {
                w.Input.FeedPointer(Vector2.Zero, false);
                return;
            }
            start = end = new Vector2(w.Screen.width * (hero.directionFire == DirectionFire.Left ? 0.7f : 0.3f), w.Screen.height * 0.5f);
            frame = 0;
            w.Input.FeedPointer(start, true);
        }

        private Vector3? AimFor(PlayerController hero)
        {
            var bow = hero.bow!;
            var target = Enemies().FirstOrDefault(e => !e.isDie);
            if (target == null) return null;
            var head = target.transform.Find("Head")!.gameObject.GetComponent<Collider2D>()!.bounds.center;
            var from = bow.currentArrow!.transform.position;
            float g = GameController.instance!.gravity, dt = w.Time.fixedDeltaTime;
            float vx = bow.maxForce * bow.ratioPerForce;
            float n = MathF.Max(1f, MathF.Abs(head.X - from.X) / (vx * dt));
            float vy = (head.Y - from.Y + g * dt * dt * n * (n - 1f) / 2f) / (n * dt);
            float elevation = MathF.Atan2(vy, vx);
            float side = hero.directionFire == DirectionFire.Left ? -1f : 1f;
            return -bow.maxForce * new Vector3(side * MathF.Cos(elevation), MathF.Sin(elevation), 0f);
        }

        private Vector2 ScreenOf(Vector3 world)
        {
            var s = w.MainCamera!.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
    }
}

/// <summary>Counts kill coins as they burst out (each pays 2 gold on arrival) and those still on their way.</summary>
internal sealed class CoinCounter
{
    public int spawned;
    public int live => seen.Count;
    private HashSet<CoinEffect> seen = new();
    private HashSet<CoinEffect> now = new();
    private readonly List<CoinEffect> found = new();

    public void Observe(World w)
    {
        found.Clear();
        w.FindAll(found);
        now.Clear();
        foreach (var c in found)
        {
            // A pooled coin that was put away and is out again is a new coin.
            if (!seen.Contains(c)) spawned++;
            now.Add(c);
        }
        (seen, now) = (now, seen);
    }
}
