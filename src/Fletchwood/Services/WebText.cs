using System.Text;

namespace Fletchwood.Services;

/// <summary>Downloaded bytes as text: UTF-8 only, so a body in another encoding is refused instead of misread.</summary>
public static class WebText
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static bool TryDecode(byte[] body, out string text)
    {
        try
        {
            text = Strict.GetString(body);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = "";
            return false;
        }
    }
}
