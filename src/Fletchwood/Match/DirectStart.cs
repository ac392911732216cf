using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.UI;

namespace Fletchwood.Match;

/// <summary>
/// Starts a match at a chosen level straight from the command line, as the play control would.
/// Built last in the scene, so it starts after the game state has loaded the player's progress.
/// The level it writes goes to whatever store the world was given: the desktop gives such a run a
/// copy of the profile, so a match picked by hand never rewrites the player's own progress.
/// </summary>
public sealed class DirectStart : Component
{
    public int level = 1;
    /// <summary>A two-player duel instead of a campaign match; the player's level is left alone.</summary>
    public bool duel;

    protected override void Start()
    {
        var gc = GameController.instance;
        if (gc == null || UIManager.instance == null) return;
        if (duel)
        {
            UIManager.instance.OnStart2PlayerGame();
            GameObject.Destroy(gameObject);
            return;
        }
        gc.level = Math.Clamp(level, 1, GameController.MaxLevel);
        PlayerPrefs.SetInt(GamePlayVariable.level, gc.level);
        UIManager.instance.OnStartGame();
        GameObject.Destroy(gameObject);
    }
}
