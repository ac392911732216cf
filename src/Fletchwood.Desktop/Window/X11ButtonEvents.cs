using System.Runtime.InteropServices;
using Fletchwood.Platform.Diagnostics;

namespace Fletchwood.Desktop.Window;

/// <summary>
/// Every press and release of the pointer's buttons, in order, straight from the X server. raylib
/// keeps only a button's state at the end of each frame, so a click that begins and ends within one
/// frame never shows there. This reads XInput2 raw events on a connection of its own: any number of
/// clients may select those on the root window, while the window's own button presses belong to the
/// window library's connection. Raw events say nothing of where the pointer is; that, and whether the
/// click was on our window, is the caller's to judge.
/// </summary>
public sealed unsafe class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35, MappingNotify = 34;
    private const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int Success = 0;
    // Servers before 2.1 send a raw release to no one but the grabbing client, and the window library
    // grabs the pointer with every press in our window: its releases would never come.
    private const int NeedMajor = 2, NeedMinor = 1;
    private const int AskMajor = 2, AskMinor = 2;

    private IntPtr display;
    private readonly int opcode;
    // Raw events name the buttons before the pointer's map (a swap for the left hand, say) applies;
    // the window's own events come after it, and so must these.
    private readonly byte[] buttonMap = new byte[256];
    private int buttonMapLength;

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        ReadButtonMap();
    }

    /// <summary>
    /// Connects to <paramref name="displayName"/> (null: DISPLAY) and selects the raw button events;
    /// null, with the reason logged, where that cannot be done.
    /// </summary>
    public static X11ButtonEvents? Open(ILog log, string? displayName = null)
    {
        IntPtr display = IntPtr.Zero;
        int opcode = 0;
        string? problem;
        try
        {
            problem = MissingLibrary();
            if (problem is null)
            {
                display = XOpenDisplay(displayName);
                problem = display == IntPtr.Zero ? "no X display could be opened" : Select(display, out opcode);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message.Split('\n', 2)[0];
        }
        if (problem is null)
        {
            log.Info("Mouse buttons come from XInput2 raw events.");
            return new X11ButtonEvents(display, opcode);
        }
        if (display != IntPtr.Zero) XCloseDisplay(display);
        log.Info($"Mouse buttons come from the window's own state, so a click within one frame may be lost: XInput2 raw events are not available ({problem}).");
        return null;
    }

    private static string? MissingLibrary() =>
        Array.Find([X11, Xi], library => !NativeLibrary.TryLoad(library, out _)) is { } missing ? $"{missing} could not be loaded" : null;

    private static string? Select(IntPtr display, out int opcode)
    {
        if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0) return "the X server has no XInputExtension";
        int major = AskMajor, minor = AskMinor;
        if (XIQueryVersion(display, ref major, ref minor) != Success) return "the X server does not speak XInput2";
        if (major < NeedMajor || (major == NeedMajor && minor < NeedMinor))
            return $"the X server speaks XInput {major}.{minor}, and {NeedMajor}.{NeedMinor} is needed";

        byte* bits = stackalloc byte[XIMaskLength(XI_RawButtonRelease)];
        new Span<byte>(bits, XIMaskLength(XI_RawButtonRelease)).Clear();
        SetBit(bits, XI_RawButtonPress);
        SetBit(bits, XI_RawButtonRelease);
        // Master devices only: with their slave devices too, every press would come twice.
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = XIMaskLength(XI_RawButtonRelease), mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != Success) return "selecting raw button events failed";
        XFlush(display);
        return null;
    }

    private static int XIMaskLength(int eventType) => (eventType >> 3) + 1;
    private static void SetBit(byte* mask, int eventType) => mask[eventType >> 3] |= (byte)(1 << (eventType & 7));

    /// <summary>Appends every button press and release the server has sent since the last call, in order, without waiting.</summary>
    public void Drain(List<RawButton> into)
    {
        if (display == IntPtr.Zero) return;
        XEvent e;
        while (XPending(display) > 0)
        {
            XNextEvent(display, &e);
            var cookie = (XGenericEventCookie*)&e;
            // Sent to every client when any map changes; re-reading the pointer's costs one round trip.
            if (cookie->type == MappingNotify) ReadButtonMap();
            if (cookie->type != GenericEvent || cookie->extension != opcode || XGetEventData(display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->data;
                if (cookie->evtype is XI_RawButtonPress or XI_RawButtonRelease)
                    into.Add(new RawButton(MapButton(raw->detail, buttonMap.AsSpan(0, buttonMapLength)), cookie->evtype == XI_RawButtonPress));
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
    }

    private void ReadButtonMap()
    {
        fixed (byte* map = buttonMap) buttonMapLength = Math.Clamp(XGetPointerMapping(display, map, buttonMap.Length), 0, buttonMap.Length);
    }

    /// <summary>The button a device's <paramref name="physical"/> one stands for under <paramref name="map"/> (entry i for button i + 1); unmapped, itself.</summary>
    public static int MapButton(int physical, ReadOnlySpan<byte> map) =>
        physical >= 1 && physical <= map.Length ? map[physical - 1] : physical;

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    // Layouts as Xlib.h and XInput2.h declare them; C's natural alignment on 64-bit Linux, which
    // sequential layout reproduces (long and pointers 8 bytes, Bool and int 4).

    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    /// <summary>The union every event is read into: 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XEvent
    {
        public fixed long pad[24];
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIValuatorState
    {
        public int mask_len;
        public byte* mask;
        public double* values;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
        public XIValuatorState valuators;
        public double* raw_values;
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XGetPointerMapping(IntPtr display, byte* map, int length);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, XEvent* e);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}

/// <summary>One press or release of pointer button <see cref="Button"/> (1 is the left button).</summary>
public readonly record struct RawButton(int Button, bool Pressed);
