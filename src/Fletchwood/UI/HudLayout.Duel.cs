namespace Fletchwood.UI;

public sealed partial class HudLayout
{
    public Duel duel = new();

    /// <summary>The two-player duel: its clock, its escalation and where its pieces sit.</summary>
    public sealed class Duel
    {
        /// <summary>Seconds on the match clock.</summary>
        public float duration = 120f;
        /// <summary>Seconds of play before the barrier comes in, and before the platforms move.</summary>
        public float barrierDelay = 30f;
        public float moveDelay = 60f;
        /// <summary>Where each side's score sits, mirrored: below the balances, so no shape of screen puts them under one.</summary>
        public float scoreX = 420f;
        public float scoreY = 360f;
        /// <summary>Height of the two scores on the end screen, above the figures' heads.</summary>
        public float endScoreY = 250f;
        public float menuButtonY = -410f;
        public string leftColor = "#57d3ff";
        public string rightColor = "#ff8c5a";
    }
}
