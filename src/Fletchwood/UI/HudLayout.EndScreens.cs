namespace Fletchwood.UI;

public sealed partial class HudLayout
{
    public EndScreens endScreens = new();

    /// <summary>The win and lose screens.</summary>
    public sealed class EndScreens
    {
        /// <summary>Coins that fly from the win screen's gold row to the balance.</summary>
        public int coins = 8;
        public float coinSize = 64;
        /// <summary>Reference pixels per skeleton unit of the character preview, and where it stands.</summary>
        public float figureScale = 92;
        public float[] figure = [-560, -330];
        /// <summary>Seconds from the screen's showing to the start of the count-ups.</summary>
        public float appearSeconds = 0.55f;
        public float dim = 0.55f;
        public string winRibbon = "#f2a81d";
        public string loseRibbon = "#8c3b4a";
    }
}
