namespace Fletchwood.UI;

public sealed partial class HudLayout
{
    public RankingScreens ranking = new();

    /// <summary>The leaderboard screen and its menu tile, the rating prompt and the share control.</summary>
    public sealed class RankingScreens
    {
        /// <summary>The menu tile, from the bottom-right corner.</summary>
        public float[] menuButton = [-130, 150];
        public string menuTile = "#d9a441";
        /// <summary>Rows shown on each board.</summary>
        public int rows = 7;
        public float[] card = [1360, 900];
        public float[] rateCard = [1060, 640];
        /// <summary>The share control on the end screens, left of the home control.</summary>
        public float[] shareButton = [-260, -472];
        public string shareTile = "#3b82c4";
        /// <summary>How long a share notice stays up, seconds of real time.</summary>
        public float noticeSeconds = 4f;
    }
}
