using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;

namespace Fletchwood.Desktop;

/// <summary>Collects frames (RGBA, top row first) and writes them as one looping animated GIF.</summary>
public sealed class GifWriter(int maxWidth) : IDisposable
{
    private Image<Rgba32>? animation;

    public int Frames => animation?.Frames.Count ?? 0;

    /// <summary>Adds a frame shown for <paramref name="hundredths"/> hundredths of a second, scaled down to the width limit.</summary>
    public void Add(byte[] rgba, int width, int height, int hundredths)
    {
        using var frame = Image.LoadPixelData<Rgba32>(rgba, width, height);
        if (width > maxWidth) frame.Mutate(x => x.Resize(maxWidth, (int)Math.Round(height * (double)maxWidth / width)));
        frame.Frames.RootFrame.Metadata.GetGifMetadata().FrameDelay = Math.Max(2, hundredths);
        if (animation == null)
        {
            animation = frame.Clone();
            animation.Metadata.GetGifMetadata().RepeatCount = 0;
        }
        else animation.Frames.AddFrame(frame.Frames.RootFrame);
    }

    /// <summary>Writes the animation (aside first, then moved in); false when there is nothing to write.</summary>
    public bool Save(string path)
    {
        if (animation == null) return false;
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + ".tmp";
        animation.SaveAsGif(temp, new GifEncoder { ColorTableMode = GifColorTableMode.Local });
        File.Move(temp, full, overwrite: true);
        return true;
    }

    public void Dispose() => animation?.Dispose();
}
