namespace Fletchwood.Platform.Core;

/// <summary>The window's size in pixels; the backend keeps it current.</summary>
public sealed class ScreenState(int width, int height)
{
    public int width { get; private set; } = width;
    public int height { get; private set; } = height;
    public bool fullScreen { get; private set; }
    /// <summary>Raised when the game asks for another mode; the desktop backend applies it.</summary>
    public event Action<int, int, bool>? ResolutionRequested;

    public float aspect => height == 0 ? 1f : (float)width / height;

    /// <summary>The backend reports the real size here (after a resize, or at start).</summary>
    public void Resize(int w, int h, bool full)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        fullScreen = full;
    }

    public void SetResolution(int w, int h, bool full)
    {
        if (ResolutionRequested == null) Resize(w, h, full);
        else ResolutionRequested(w, h, full);
    }
}

/// <summary>The current world's screen.</summary>
public static class Screen
{
    public static int width => World.Current.Screen.width;
    public static int height => World.Current.Screen.height;
    public static bool fullScreen => World.Current.Screen.fullScreen;
    public static void SetResolution(int w, int h, bool full) => World.Current.Screen.SetResolution(w, h, full);
}
