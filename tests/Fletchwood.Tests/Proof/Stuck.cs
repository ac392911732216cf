/*
 * Sums up the live game and its open panels in one line; the soak tests build it into their
 * assertion messages even when they pass, so it must cope with a missing controller or UI.
 */
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.UI;

namespace Fletchwood.Tests.Proof;

/// <summary>Where a run that stopped getting anywhere stands, for its failure message.</summary>
public static class Stuck
{
    public static string Describe(World world)
    {
        var gc = GameController.instance;
        var panels = new List<string>();
        // Reflection sees public fields only, so a panel that is private or not named with the
        // ending "Panel" goes unlisted.
        if (UIManager.instance is { } ui)
            foreach (var field in typeof(UIManager).GetFields())
                if (field.GetValue(ui) is GameObject { activeInHierarchy: true } go && field.Name.EndsWith("Panel", StringComparison.Ordinal))
                    panels.Add(field.Name);
        return $"state {gc?.stateGame}, level {gc?.level}, skin {gc?.currentSkin}, time scale {world.Time.timeScale}, "
            + $"panels shown: {string.Join(", ", panels)}";
    }
}
