using Fletchwood.Platform.Services;

namespace Fletchwood.Desktop.Window;

/// <summary>
/// Captures for the game: a request waits for the next frame the window draws, which saves it into
/// the capture folder before the swap and answers with the path.
/// </summary>
public sealed class WindowScreenCapture(string folder) : IScreenCapture
{
    private (string path, Action<string?> done)? pending;

    public void Capture(string fileName, Action<string?> done)
    {
        // A second request before the frame is drawn answers the first as not saved.
        pending?.done(null);
        pending = (Path.Combine(folder, fileName), done);
    }

    /// <summary>Called with the frame finished and not yet shown; <paramref name="save"/> writes the picture to a path.</summary>
    public void TakeIfAsked(Func<string, bool> save)
    {
        if (pending is not { } p) return;
        pending = null;
        p.done(save(p.path) ? p.path : null);
    }
}
