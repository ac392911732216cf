/*
 * Feeds solid-colour frames to a GifWriter, saves them to a temporary file and reads that file
 * back with ImageSharp to check size, order, delays and looping. A second test expects Save to
 * return false when no frame was added.
 */
using Fletchwood.Desktop;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;

namespace Fletchwood.Tests.Replays;

public sealed class GifWriterTests
{
    private static byte[] Solid(int w, int h, byte r, byte g, byte b)
    {
        var data = new byte[w * h * 4];
        for (int i = 0; i < data.Length; i += 4) (data[i], data[i + 1], data[i + 2], data[i + 3]) = (r, g, b, 255);
        return data;
    }

    [Fact]
    public void Frames_are_written_in_order_with_their_times_scaled_to_the_width_limit_and_looping()
    {
        string path = Path.Combine(Path.GetTempPath(), $"fw-gif-{Guid.NewGuid():N}.gif");
        try
        {
            using (var gif = new GifWriter(maxWidth: 100))
            {
                gif.Add(Solid(200, 100, 255, 0, 0), 200, 100, 7);
                // The delay of 1 is expected back as 2 while the 7 stays 7, so very short delays
                // are raised on the way to the file.
                gif.Add(Solid(200, 100, 0, 0, 255), 200, 100, 1);
                Assert.True(gif.Save(path));
            }
            using var image = Image.Load<Rgba32>(path);
            Assert.Equal((100, 50), (image.Width, image.Height));
            Assert.Equal(2, image.Frames.Count);
            // In a GIF a repeat count of 0 means that it loops for ever.
            Assert.Equal(0, image.Metadata.GetGifMetadata().RepeatCount);
            Assert.Equal(new[] { 7, 2 }, Enumerable.Range(0, 2).Select(i => image.Frames[i].Metadata.GetGifMetadata().FrameDelay).ToArray());
            // Solid frames keep their colour when scaled, so the centre pixel alone tells which
            // frame came first.
            Assert.Equal(new Rgba32(255, 0, 0), image.Frames[0][50, 25]);
            Assert.Equal(new Rgba32(0, 0, 255), image.Frames[1][50, 25]);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Nothing_is_written_without_a_frame()
    {
        using var gif = new GifWriter(640);
        Assert.False(gif.Save(Path.Combine(Path.GetTempPath(), "never.gif")));
    }
}
