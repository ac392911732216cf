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

    private bool begun;

    // A playback begins its match at the part of the frame the recorded one began in: a match begun
    // by a press (in the update pass) first reaches its fighters' starts in the next frame.
    private FramePart Part => world.Services.Get<Replays.ReplayPlayback>()?.Replay.StartPart ?? FramePart.Starts;

    protected override void Start()
    {
        if (Part is FramePart.Starts or FramePart.Fixed) Begin();
    }

    protected override void Update()
    {
        if (Part == FramePart.Update) Begin();
    }

    protected override void LateUpdate()
    {
        if (Part == FramePart.Late) Begin();
    }

    private void Begin()
    {
        if (begun) return;
        begun = true;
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
