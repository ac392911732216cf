namespace Fletchwood.UI;

public sealed partial class HudLayout
{
    public LuckySpinScreen luckySpin = new();
    public BlackListScreen blackList = new();
    /// <summary>A cleared black-list window offers four prizes.</summary>
    public const int BlackListPrizeCount = 4;

    /// <summary>One segment of the wheel: how often it is drawn and what it pays.</summary>
    public sealed class WheelSegment
    {
        public int weight;
        /// <summary>One of <see cref="Progression.LuckySpin.Rewards"/>.</summary>
        public string reward = "";
        public int amount;
        public string color = "#ffffff";
    }

    /// <summary>The lucky wheel: its eight segments (segment 1 first), the gold spin's price, the slowing and the turns.</summary>
    public sealed class LuckySpinScreen
    {
        public WheelSegment[] segments = [];
        public int goldPrice = 2500;
        /// <summary>Speed units (sixteenths of a turn a second) lost each second.</summary>
        public float decreaseSpeed = 6f;
        /// <summary>Full turns on top of the way to the drawn segment.</summary>
        public int turns = 9;
        public float radius = 330;
        public float[] wheel = [-250, 20];
        public string menuTile = "#d9573b";
        /// <summary>Top-right corner of the visible interface to the menu tile's centre.</summary>
        public float[] menuButton = [-130, -470];

        public string? Fault()
        {
            if (segments.Length != Progression.WheelSpin.Segments)
                return $"luckySpin.segments needs {Progression.WheelSpin.Segments} segments, not {segments.Length}.";
            for (int i = 0; i < segments.Length; i++)
            {
                var s = segments[i];
                if (s.weight <= 0) return $"luckySpin.segments[{i}].weight {s.weight} is not positive.";
                if (!Progression.LuckySpin.Rewards.Contains(s.reward))
                    return $"luckySpin.segments[{i}].reward \"{s.reward}\" is not one of {string.Join(", ", Progression.LuckySpin.Rewards)}.";
                if (s.amount <= 0) return $"luckySpin.segments[{i}].amount {s.amount} is not positive.";
                if (!IsColour(s.color)) return $"luckySpin.segments[{i}].color \"{s.color}\" is not #rrggbb or #rrggbbaa.";
            }
            if (goldPrice <= 0) return "luckySpin.goldPrice is not positive.";
            if (!(decreaseSpeed > 0f)) return "luckySpin.decreaseSpeed is not positive.";
            if (turns < 1) return "luckySpin.turns must be at least 1, so every spin turns.";
            if (!(radius > 0f)) return "luckySpin.radius is not positive.";
            foreach (var (name, xy) in new[] { ("wheel", wheel), ("menuButton", menuButton) })
                if (xy.Length != 2) return $"luckySpin.{name} needs two numbers.";
            if (!IsColour(menuTile)) return $"luckySpin.menuTile \"{menuTile}\" is not #rrggbb or #rrggbbaa.";
            return null;
        }
    }

    /// <summary>One prize of a cleared black-list window.</summary>
    public sealed class BlackListPrize
    {
        /// <summary>"gold" or "diamond".</summary>
        public string reward = "";
        public int amount;
    }

    /// <summary>The black-list screens: the window's rows, the four prizes of a cleared window and the odds of a run.</summary>
    public sealed class BlackListScreen
    {
        public BlackListPrize[] prizes = [];
        /// <summary>How often a run takes 20, 21, 22 or 23 steps, so stops on prize 0, 1, 2 or 3.</summary>
        public int[] stepWeights = [];
        public string menuTile = "#5a2e3a";
        public float[] menuButton = [-130, -690];
        public string defeated = "#ff4d4d";
        public string rewardedColor = "#ffffff";
        public string unRewardedColor = "#8a90b0";

        public string? Fault()
        {
            if (prizes.Length != BlackListPrizeCount)
                return $"blackList.prizes needs {BlackListPrizeCount} prizes, not {prizes.Length}.";
            for (int i = 0; i < prizes.Length; i++)
            {
                if (prizes[i].reward is not ("gold" or "diamond")) return $"blackList.prizes[{i}].reward \"{prizes[i].reward}\" is not gold or diamond.";
                if (prizes[i].amount <= 0) return $"blackList.prizes[{i}].amount {prizes[i].amount} is not positive.";
            }
            if (stepWeights.Length != BlackListPrizeCount || stepWeights.Any(w => w < 0) || stepWeights.Sum() <= 0)
                return $"blackList.stepWeights needs {BlackListPrizeCount} weights, none negative, not all 0.";
            if (menuButton.Length != 2) return "blackList.menuButton needs two numbers.";
            foreach (var (name, hex) in new[] { ("menuTile", menuTile), ("defeated", defeated), ("rewardedColor", rewardedColor), ("unRewardedColor", unRewardedColor) })
                if (!IsColour(hex)) return $"blackList.{name} \"{hex}\" is not #rrggbb or #rrggbbaa.";
            return null;
        }
    }
}
