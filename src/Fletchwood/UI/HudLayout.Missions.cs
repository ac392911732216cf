namespace Fletchwood.UI;

public sealed partial class HudLayout
{
    public Missions missions = new();

    /// <summary>The missions panel with its two tabs, and its control on the main menu.</summary>
    public sealed class Missions
    {
        /// <summary>Top-right corner of the visible interface to the menu control's centre.</summary>
        public float[] menuButton = [-130, -250];
        public float[] cardSize = [1640, 860];
        public float cardY = -40;
        /// <summary>A mission's or tier's button while it can be claimed, and otherwise.</summary>
        public string claimable = "#46c15a";
        public string claimed = "#3b4270";
        public string claimableText = "#ffffff";
        public string claimedText = "#b9bfdc";
        /// <summary>The all-missions reward's button once all four are claimed, and otherwise.</summary>
        public string claimableAllMission = "#ff8c2b";
        public string claimedAllMission = "#3b4270";
        public string progress = "#ffc93c";
        public string badge = "#ff3b4e";
        public string check = "#6be37e";
        /// <summary>The selected tab, and the other one.</summary>
        public string tabPicked = "#ff8c2b";
        public string tabUnpicked = "#2d3254";
        public string menuTile = "#5b63c9";

        /// <summary>The first fault, for the start to stop on; none when the section is sound.</summary>
        public string? Fault()
        {
            foreach (var (name, xy) in new[] { ("menuButton", menuButton), ("cardSize", cardSize) })
                if (xy.Length != 2) return $"missions.{name} needs two numbers.";
            foreach (var f in typeof(Missions).GetFields())
                if (f.GetValue(this) is string hex && !IsColour(hex)) return $"missions.{f.Name} \"{hex}\" is not #rrggbb or #rrggbbaa.";
            return null;
        }
    }

    private static bool IsColour(string hex) => HexColour().IsMatch(hex);
}
