using System.Runtime.InteropServices;

namespace Fletchwood.Desktop;

/// <summary>
/// Turns SIGTERM and Ctrl+C into a request the main loop sees between frames, so the world is
/// disposed (and the store closed) on the way out instead of the runtime tearing the process down.
/// </summary>
public sealed class ShutdownSignal : IDisposable
{
    // The shell's convention for a run ended by a signal: 128 + its number.
    private const int InterruptExit = 128 + 2, TerminateExit = 128 + 15;

    private readonly PosixSignalRegistration[] registrations;
    private volatile int exitCode;

    public ShutdownSignal()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Request(c, TerminateExit)),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Request(c, InterruptExit)),
        ];
    }

    public bool Requested => exitCode != 0;
    public int ExitCode => exitCode;
    public string Name => exitCode == InterruptExit ? "SIGINT" : "SIGTERM";

    private void Request(PosixSignalContext context, int code)
    {
        context.Cancel = true;
        exitCode = code;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
