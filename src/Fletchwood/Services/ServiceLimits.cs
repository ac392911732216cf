using Fletchwood.Core;
using Fletchwood.Platform.Diagnostics;

namespace Fletchwood.Services;

/// <summary>The caps on what the remote services may send, from content/services.json.</summary>
public sealed class ServiceLimits
{
    public const string File = "services.json";

    public long maxConfigBytes = 64 * 1024;
    public long maxPageBytes = 256 * 1024;
    public long maxImageBytes = 2 * 1024 * 1024;
    public long maxVideoBytes = 64 * 1024 * 1024;
    public int maxImageSide = 2048;
    public int maxTextLength = 512;
    public int timeshowadsMin;
    public int timeshowadsMax = 50;
    public float iconSize = 150f;

    /// <summary>The content's caps, or these built-in ones (one warning) when the file is missing.</summary>
    public static ServiceLimits From(GameContent? content, ILog log)
    {
        if (content != null && System.IO.File.Exists(content.PathOf(File))) return content.Load<ServiceLimits>(File);
        log.Warning($"No {File} in the content folder; the remote services use their built-in caps.");
        return new ServiceLimits();
    }
}
