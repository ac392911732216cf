/*
 * Keeps the start-up screens' colours as hex text with built-in defaults, which stand wherever
 * nothing else is assigned; a colour is parsed only when C is called on its text.
 */
using Fletchwood.Platform.Core;

namespace Fletchwood.Core;

/// <summary>The palette and the few texts of the start-up screens (content/theme.json).</summary>
public sealed class Theme
{
    public string skyTop = "#5aa9e6";
    public string skyBottom = "#cfe8f7";
    public string hillFar = "#7fb77e";
    public string hillNear = "#4f8a4b";
    public string ink = "#2b2d42";
    public string barBack = "#1d1f33";
    public string barFill = "#f6c343";
    public string splashBack = "#1d1f33";
    public string title = "Fletchwood";
    public string loading = "Loading";

    public static Color C(string hex) => Color.FromHex(hex);
}
