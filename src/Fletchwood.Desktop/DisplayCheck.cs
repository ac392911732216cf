using System.Globalization;
using System.Net.Sockets;

namespace Fletchwood.Desktop;

/// <summary>
/// Says why no window can open, before the window library is touched: when it cannot reach an X
/// server it brings the whole process down. The bundled window library speaks X11 only, so a
/// Wayland session is reached through XWayland and its DISPLAY.
/// </summary>
public static class DisplayCheck
{
    public const string X11SocketFolder = "/tmp/.X11-unix";
    private const int X11TcpBase = 6000;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    /// <summary>Null when an X server answers at DISPLAY; otherwise what is missing, for the player.</summary>
    public static string? Problem(Func<string, string?> environment, string socketFolder = X11SocketFolder)
    {
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return environment("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "only WAYLAND_DISPLAY is set, and the window needs X11 (XWayland sets DISPLAY)"
                : "no display is set (DISPLAY is empty)";
        }
        if (!TryParse(display, out string host, out int number))
            return $"DISPLAY={display} is not a display name such as :0";
        string? failure = host.Length == 0 ? ConnectLocal(socketFolder, number) : ConnectTcp(host, number);
        return failure is null ? null : $"the X server at DISPLAY={display} does not answer ({failure})";
    }

    // [protocol/][host]:number[.screen]; the local forms leave host empty.
    private static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = -1;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (rest.Length == 0 || !rest.All(char.IsAsciiDigit)
            || !int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number) || number > ushort.MaxValue - X11TcpBase)
            return false;

        host = display[..colon];
        int slash = host.IndexOf('/');
        string protocol = slash >= 0 ? host[..slash] : "";
        if (slash >= 0) host = host[(slash + 1)..];
        if (host is "unix" || protocol is "unix" or "local") host = "";
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        return true;
    }

    private static string? ConnectLocal(string socketFolder, int number)
    {
        string path = Path.Combine(socketFolder, "X" + number.ToString(CultureInfo.InvariantCulture));
        // Servers listen on the socket file and, on Linux, on the same name in the abstract namespace.
        return ConnectUnix(path) || ConnectUnix("\0" + path) ? null : $"nothing listens on {path}";
    }

    private static string? ConnectTcp(string host, int number)
    {
        try
        {
            using var client = new TcpClient();
            using var timeout = new CancellationTokenSource(Patience);
            client.ConnectAsync(host, X11TcpBase + number, timeout.Token).AsTask().GetAwaiter().GetResult();
            return null;
        }
        catch (OperationCanceledException)
        {
            return $"no answer in {Patience.TotalSeconds:0} s";
        }
        catch (SocketException e)
        {
            return e.Message;
        }
    }

    private static bool ConnectUnix(string name)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(name));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
