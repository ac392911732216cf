/*
 * Checks which DISPLAY and WAYLAND_DISPLAY values DisplayCheck.Problem accepts and what it says
 * about the others. The constructor opens a Unix socket in a private folder and a loopback port,
 * and finds a port with nothing behind it; Dispose takes them down. The table is static and cannot
 * know the ports, so its rows hold {open} and {closed}, which the test fills in.
 */
using System.Net;
using System.Net.Sockets;
using Fletchwood.Desktop;

namespace Fletchwood.Tests.Desktop;

/// <summary>The display check against real listening sockets: a folder of X sockets and a loopback port.</summary>
public sealed class DisplayCheckTests : IDisposable
{
    /// <summary>
    /// Display 5 gets the socket file X5 in the test folder; display 6 gets none.
    /// </summary>
    private const int Served = 5, Unserved = 6;

    private readonly string sockets = Path.Combine(Path.GetTempPath(), "fletchwood-x11-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly Socket server = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
    private readonly TcpListener tcp = new(IPAddress.Loopback, 0);
    private readonly int closedPort;

    public DisplayCheckTests()
    {
        Directory.CreateDirectory(sockets);
        server.Bind(new UnixDomainSocketEndPoint(Path.Combine(sockets, "X" + Served)));
        server.Listen();
        tcp.Start();
        // The system picks a free port, and stopping the listener leaves a number on which nothing
        // listens.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        closedPort = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
    }

    public void Dispose()
    {
        server.Dispose();
        tcp.Stop();
        Directory.Delete(sockets, recursive: true);
    }

    private int OpenPort => ((IPEndPoint)tcp.LocalEndpoint).Port;

    public static TheoryData<string?, string?, string?> Displays() => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, what the problem says (null: a window can open)
        { null, null, "DISPLAY is empty" },
        { "", null, "DISPLAY is empty" },
        { null, "wayland-0", "needs X11" },
        { "nonsense", null, "not a display name" },
        { ":x", null, "not a display name" },
        { $":{Served}", null, null },
        { $":{Served}.0", "wayland-0", null },
        { $"unix:{Served}", null, null },
        { $"unix/:{Served}.1", null, null },
        { $":{Unserved}", null, $"DISPLAY=:{Unserved} does not answer (nothing listens on" },
        { "127.0.0.1:{open}", null, null },
        { "[127.0.0.1]:{open}.0", null, null },
        { "127.0.0.1:{closed}", null, "does not answer" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void A_window_is_allowed_only_where_an_X_server_answers(string? display, string? wayland, string? problem)
    {
        // An X display N is reached over TCP at port 6000 + N, so a listener on port 43210 is
        // display 37210.
        display = display?.Replace("{open}", (OpenPort - 6000).ToString()).Replace("{closed}", (closedPort - 6000).ToString());
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        // With the test's own socket folder passed in, an X server already running on the machine
        // does not affect the local rows.
        string? said = DisplayCheck.Problem(v => environment.GetValueOrDefault(v), sockets);

        if (problem is null) Assert.Null(said);
        else Assert.Contains(problem, said);
    }
}
