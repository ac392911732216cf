/*
 * Checks that Picture.TryRead accepts a whole PNG or JPEG and otherwise returns null with a
 * reason. Cases feeds good and damaged images to the refusal test, and a second test compares size
 * and format through the Size helper. PNG bytes come from TestImages, JPEG bytes from the
 * hand-built Jpeg.
 */
using Fletchwood.Platform.Rendering;
using Fletchwood.Tests.Services;

namespace Fletchwood.Tests.Platform;

public sealed class PictureTests
{
    /// <summary>
    /// Holds only markers and a frame header, no pixel data. Height comes before width, high byte
    /// first: 640 becomes 0x02, 0x80.
    /// </summary>
    private static byte[] Jpeg(int width, int height) =>
    [
        0xFF, 0xD8,
        0xFF, 0xE0, 0x00, 0x04, 0x00, 0x00, // an application segment to skip
        0xFF, 0xC0, 0x00, 0x0B, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x01, 0x01, 0x11, 0x00,
        0xFF, 0xD9,
    ];

    public static TheoryData<string, byte[], string?> Cases()
    {
        var png = TestImages.Png(4, 3, 1, 2, 3);
        // A copy, so that the flip leaves png whole for the other rows.
        var flipped = (byte[])png.Clone();
        flipped[^20] ^= 0xFF; // inside the image data: its checksum no longer matches
        // A PNG ends in a 12-byte IEND chunk and this JPEG in a 2-byte end marker, so the two
        // short cases lose only those.
        return new()
        {
            { "a PNG", png, null },
            { "a JPEG", Jpeg(640, 480), null },
            { "a PNG cut short", png[..(png.Length - 12)], "not a PNG or JPEG" },
            { "a PNG with a damaged chunk", flipped, "not a PNG or JPEG" },
            { "a JPEG cut short", Jpeg(64, 64)[..^2], "not a PNG or JPEG" },
            { "a PNG too large", TestImages.Png(3000, 1, 0, 0, 0), "outside 1 to 2048" },
            { "text", "<svg/>"u8.ToArray(), "not a PNG or JPEG" },
            { "nothing", [], "not a PNG or JPEG" },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_whole_PNG_or_JPEG_within_the_cap_is_a_picture(string what, byte[] bytes, string? refusal)
    {
        var picture = Picture.TryRead(bytes, 2048, out var why);
        if (refusal == null)
        {
            Assert.True(picture != null, $"{what}: {why}");
            Assert.True(picture.Width > 0 && picture.Height > 0);
        }
        else
        {
            Assert.Null(picture);
            Assert.Contains(refusal, why);
        }
    }

    [Fact]
    public void The_size_comes_from_the_header()
    {
        Assert.Equal((4, 3, ".png"), Size(TestImages.Png(4, 3, 0, 0, 0)));
        Assert.Equal((640, 480, ".jpg"), Size(Jpeg(640, 480)));
    }

    private static (int, int, string) Size(byte[] bytes)
    {
        var p = Picture.TryRead(bytes, 2048, out _)!;
        return (p.Width, p.Height, p.Format);
    }
}
