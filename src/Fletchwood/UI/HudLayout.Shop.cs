namespace Fletchwood.UI;

public sealed partial class HudLayout
{
    public ShopScreen shop = new();

    /// <summary>The skins shop and its tile on the menu.</summary>
    public sealed class ShopScreen
    {
        /// <summary>The menu's tile that opens the shop, in the column under free gold.</summary>
        public float[] menuButton = [130, -590];
        public string menuTile = "#7b5cd6";
        /// <summary>Reference pixels per skeleton unit of the shop's figure, and where its feet stand.</summary>
        public float figureScale = 80;
        public float[] figure = [-520, -190];
        /// <summary>The board of stats and upgrades, its centre and size.</summary>
        public float[] board = [360, 95];
        public float[] boardSize = [940, 430];
        /// <summary>The carousel's row height, the distance between cards and a card's size.</summary>
        public float carouselY = -400;
        public float spacing = 230;
        public float cardSize = 200;
        public float cardFigureScale = 34;
        public float snapSpeed = 12;
        public string damageFill = "#ff8c2b";
        public string healthFill = "#ff5a6e";
        public string lockedCard = "#161a2c";
        public string worn = "#46c15a";
        public string star = "#ffc93c";
        public string starOff = "#3b4270";
        public float dim = 0.6f;

        /// <summary>What makes the shop unbuildable, or null.</summary>
        public string? Fault()
        {
            foreach (var (name, xy) in new[] { ("menuButton", menuButton), ("figure", figure), ("board", board), ("boardSize", boardSize) })
                if (xy.Length != 2) return $"shop.{name} needs two numbers.";
            if (!(figureScale > 0f && cardFigureScale > 0f)) return "shop.figureScale and shop.cardFigureScale must be positive.";
            if (!(cardSize > 0f && spacing >= cardSize)) return "shop needs 0 < cardSize ≤ spacing, so the cards do not overlap.";
            if (!(snapSpeed > 0f)) return "shop.snapSpeed is not positive.";
            if (!(dim >= 0f && dim <= 1f)) return "shop.dim is not between 0 and 1.";
            foreach (var (name, hex) in new[]
                     {
                         ("menuTile", menuTile), ("damageFill", damageFill), ("healthFill", healthFill), ("lockedCard", lockedCard),
                         ("worn", worn), ("star", star), ("starOff", starOff),
                     })
                if (!HexColour().IsMatch(hex)) return $"shop.{name} \"{hex}\" is not #rrggbb or #rrggbbaa.";
            return null;
        }
    }
}
