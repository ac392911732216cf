using System.Diagnostics;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Services;

namespace Fletchwood.Desktop;

/// <summary>
/// Opens web and mail links with the desktop's own opener (xdg-open on Linux, open on macOS, explorer on
/// Windows), the address passed as one argument and never through a shell.
/// </summary>
public sealed class SystemLinkOpener(ILog log, Func<ProcessStartInfo, bool>? start = null) : ILinkOpener
{
    private readonly Func<ProcessStartInfo, bool> start = start ?? Launch;

    public static string Program =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(string url)
    {
        if (!WebLink.CanOpen(url))
        {
            log.Warning($"Link '{url}' not opened: only http, https and mailto addresses are.");
            return false;
        }
        var info = new ProcessStartInfo(Program) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        try
        {
            if (start(info))
            {
                log.Info($"Opened {url} with {Program}.");
                return true;
            }
            log.Warning($"Link {url}: {Program} did not start.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"Link {url} not opened: {Program} failed ({e.Message}).");
        }
        return false;
    }

    private static bool Launch(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}
