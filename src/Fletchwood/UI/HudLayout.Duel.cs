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
        /// <summary>Distance of each side's score from the top centre.</summary>
        public float scoreX = 420f;
        public float menuButtonY = -410f;
        public string leftColor = "#57d3ff";
        public string rightColor = "#ff8c5a";
    }
}
