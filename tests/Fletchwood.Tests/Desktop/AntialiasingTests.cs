/*
 * Checks how the graphics.antialiasing setting turns into a decision to multisample. The settings
 * come from JSON text through GameSettings.Parse, and Antialiasing.Wanted receives its environment
 * lookup and GPU probe as functions, so the outcome does not depend on the machine that runs the
 * tests.
 */
using Fletchwood.Core;
using Fletchwood.Desktop.Window;

namespace Fletchwood.Tests.Desktop;

public sealed class AntialiasingTests
{
    [Theory]
    [InlineData("on", null, false, true)]
    [InlineData("off", null, true, false)]
    [InlineData("auto", null, true, true)]      // a GPU device: multisampling is cheap
    [InlineData("auto", null, false, false)]    // no GPU device: OpenGL on the CPU
    [InlineData("auto", "1", true, false)]      // Mesa told to draw in software
    [InlineData("auto", "0", true, true)]
    [InlineData("auto", "false", true, true)]
    public void Antialiasing_is_off_by_default_where_OpenGL_draws_in_software(string setting, string? software, bool gpu, bool wanted)
    {
        var graphics = GameSettings.Parse($$"""{ "graphics": { "antialiasing": "{{setting}}" } }""", _ => { }).graphics;
        // The lookup answers for one variable name, so a null row reads as unset and leaves "auto"
        // to the GPU probe; "1" gives false although gpu is true.
        Assert.Equal(wanted, Antialiasing.Wanted(graphics, name => name == "LIBGL_ALWAYS_SOFTWARE" ? software : null, () => gpu));
    }

    [Fact]
    public void An_unknown_antialiasing_word_is_reported_and_auto_is_used()
    {
        var warnings = new List<string>();
        var s = GameSettings.Parse("""{ "graphics": { "antialiasing": "ultra", "vsinc": true } }""", warnings.Add);
        Assert.Equal("auto", s.graphics.antialiasing);
        // One warning for the unknown word and one for the key vsinc: the first bad entry must not
        // hide the second.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("graphics.antialiasing") && w.Contains("ultra"));
        Assert.Contains(warnings, w => w.Contains("graphics.vsinc"));
    }
}
