using System.Diagnostics;
using System.Runtime.InteropServices;
using Fletchwood.Desktop;
using Fletchwood.Desktop.Window;
using Fletchwood.Platform.Diagnostics;

namespace Fletchwood.Tests.Desktop;

public sealed class X11ButtonEventsTests
{
    [Theory]
    // type, field, offset in the 64-bit Linux layout of Xlib.h and XInput2.h (null: the whole size)
    [InlineData(typeof(X11ButtonEvents.XGenericEventCookie), "extension", 32)]
    [InlineData(typeof(X11ButtonEvents.XGenericEventCookie), "evtype", 36)]
    [InlineData(typeof(X11ButtonEvents.XGenericEventCookie), "cookie", 40)]
    [InlineData(typeof(X11ButtonEvents.XGenericEventCookie), "data", 48)]
    [InlineData(typeof(X11ButtonEvents.XGenericEventCookie), null, 56)]
    [InlineData(typeof(X11ButtonEvents.XEvent), null, 192)]
    [InlineData(typeof(X11ButtonEvents.XIEventMask), "mask_len", 4)]
    [InlineData(typeof(X11ButtonEvents.XIEventMask), "mask", 8)]
    [InlineData(typeof(X11ButtonEvents.XIEventMask), null, 16)]
    [InlineData(typeof(X11ButtonEvents.XIRawEvent), "evtype", 36)]
    [InlineData(typeof(X11ButtonEvents.XIRawEvent), "time", 40)]
    [InlineData(typeof(X11ButtonEvents.XIRawEvent), "deviceid", 48)]
    [InlineData(typeof(X11ButtonEvents.XIRawEvent), "detail", 56)]
    [InlineData(typeof(X11ButtonEvents.XIRawEvent), "valuators", 64)]
    [InlineData(typeof(X11ButtonEvents.XIRawEvent), "raw_values", 88)]
    [InlineData(typeof(X11ButtonEvents.XIRawEvent), null, 96)]
    public void The_native_structs_are_laid_out_as_the_X_headers_declare(Type type, string? field, int offset)
    {
        Assert.Equal(offset, field is null ? Marshal.SizeOf(type) : (int)Marshal.OffsetOf(type, field));
    }

    [Theory]
    [InlineData(1, new byte[] { 1, 2, 3 }, 1)]
    // a pointer swapped for the left hand: the device's first button is the third
    [InlineData(1, new byte[] { 3, 2, 1 }, 3)]
    [InlineData(3, new byte[] { 3, 2, 1 }, 1)]
    // buttons the map does not cover stay as they are
    [InlineData(5, new byte[] { 3, 2, 1 }, 5)]
    [InlineData(0, new byte[] { 3, 2, 1 }, 0)]
    [InlineData(1, new byte[0], 1)]
    public void Raw_buttons_go_through_the_pointer_map(int physical, byte[] map, int button)
    {
        Assert.Equal(button, X11ButtonEvents.MapButton(physical, map));
    }

    [Fact]
    public void Without_an_X_server_there_is_no_source_and_one_line_says_why()
    {
        int free = Enumerable.Range(900, 100).First(n => !File.Exists(Path.Combine(DisplayCheck.X11SocketFolder, "X" + n)));
        var log = new MemoryLog();

        using var events = X11ButtonEvents.Open(log, ":" + free);

        Assert.Null(events);
        Assert.Contains("a click within one frame may be lost", Assert.Single(log.Lines));
    }

    /// <summary>
    /// Against the X server at DISPLAY: XTEST presses and releases button 10, sent back to back as a
    /// quick click sends them. Button 10 is one that nothing on a desktop reacts to, and one the XTEST
    /// device always has.
    /// </summary>
    [LiveDisplayFact]
    public void A_press_and_release_sent_back_to_back_arrive_both_and_in_order()
    {
        const int Button = 10;
        var log = new MemoryLog();
        using var events = X11ButtonEvents.Open(log);
        Assert.True(events is not null, string.Join("; ", log.Lines));
        var seen = new List<RawButton>();
        // Nothing is waiting yet: a drain that blocked on the connection would stall every frame.
        Assert.True(Task.Run(() => events.Drain(seen)).Wait(TimeSpan.FromSeconds(5)), "draining an idle connection waited");

        IntPtr display = XOpenDisplay(null);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            XTestFakeButtonEvent(display, Button, 1, 0);
            XTestFakeButtonEvent(display, Button, 0, 0);
            XFlush(display);
            var clock = Stopwatch.StartNew();
            while (seen.Count(e => e.Button == Button) < 2 && clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                Thread.Sleep(10);
                events.Drain(seen);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }

        Assert.Equal([new RawButton(Button, true), new RawButton(Button, false)], seen.Where(e => e.Button == Button));
    }

    private sealed class LiveDisplayFactAttribute : FactAttribute
    {
        public LiveDisplayFactAttribute()
        {
            if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } problem) Skip = $"needs a live X server: {problem}";
            else if (!NativeLibrary.TryLoad(Xtst, out _)) Skip = $"needs {Xtst} to press a button";
        }
    }

    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
}
