using System.Buffers.Binary;

namespace Fletchwood.Platform.Rendering;

/// <summary>
/// An encoded image (PNG or JPEG) that came from outside, checked before anything decodes it: the
/// signature, and a size read from its header that fits the cap. The canvas decodes it when drawn.
/// </summary>
public sealed class Picture
{
    public byte[] Data { get; }
    /// <summary>".png" or ".jpg", the form the decoder is told.</summary>
    public string Format { get; }
    public int Width { get; }
    public int Height { get; }

    private Picture(byte[] data, string format, int width, int height)
    {
        Data = data;
        Format = format;
        Width = width;
        Height = height;
    }

    /// <summary>The picture, or null with the reason when the bytes are no PNG or JPEG image or are larger than <paramref name="maxSide"/> pixels a side.</summary>
    public static Picture? TryRead(byte[] data, int maxSide, out string why)
    {
        why = "";
        (string format, int w, int h)? header = ReadPng(data) ?? ReadJpeg(data);
        if (header is not { } h)
        {
            why = "not a PNG or JPEG image";
            return null;
        }
        if (h.w <= 0 || h.h <= 0 || h.w > maxSide || h.h > maxSide)
        {
            why = $"image of {h.w} × {h.h} pixels is outside 1 to {maxSide} a side";
            return null;
        }
        return new Picture(data, h.format, h.w, h.h);
    }

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static (string, int, int)? ReadPng(byte[] d)
    {
        // The signature, then the IHDR chunk: length, "IHDR", width, height.
        if (d.Length < 33 || !d.AsSpan(0, 8).SequenceEqual(PngSignature)) return null;
        if (d[12] != 'I' || d[13] != 'H' || d[14] != 'D' || d[15] != 'R') return null;
        if (!WholePng(d)) return null;
        long w = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(16)), h = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(20));
        return (".png", (int)Math.Min(w, int.MaxValue), (int)Math.Min(h, int.MaxValue));
    }

    /// <summary>Every chunk whole with a matching checksum, image data present, and the end chunk last: a cut-off or altered file is refused.</summary>
    private static bool WholePng(byte[] d)
    {
        int i = 8;
        bool data = false;
        while (i + 12 <= d.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(i));
            if (length > d.Length - i - 12) return false;
            var typed = d.AsSpan(i + 4, 4 + (int)length);
            if (Crc32(typed) != BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(i + 8 + (int)length))) return false;
            if (typed[..4].SequenceEqual("IDAT"u8)) data = true;
            if (typed[..4].SequenceEqual("IEND"u8)) return data;
            i += 12 + (int)length;
        }
        return false;
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }

    private static (string, int, int)? ReadJpeg(byte[] d)
    {
        // Start of image first and end of image last, so a cut-off file is refused.
        if (d.Length < 4 || d[0] != 0xFF || d[1] != 0xD8 || d[^2] != 0xFF || d[^1] != 0xD9) return null;
        int i = 2;
        // Walk the segments to the first frame header, which holds the size.
        while (i + 9 < d.Length)
        {
            if (d[i] != 0xFF) return null;
            byte marker = d[i + 1];
            int length = (d[i + 2] << 8) | d[i + 3];
            if (length < 2) return null;
            bool frame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (frame) return (".jpg", (d[i + 7] << 8) | d[i + 8], (d[i + 5] << 8) | d[i + 6]);
            i += 2 + length;
        }
        return null;
    }
}
