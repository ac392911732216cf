namespace Fletchwood.Platform.Services;

/// <summary>Saves what the window shows as a picture. Runs without a window have none to offer.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Saves the next drawn frame under <paramref name="fileName"/> in the capture folder, replacing an
    /// earlier file of that name; <paramref name="done"/> gets the full path, or null when it could not be saved.
    /// </summary>
    void Capture(string fileName, Action<string?> done);
}
