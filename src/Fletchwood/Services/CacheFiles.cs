using System.Security.Cryptography;
using System.Text;

namespace Fletchwood.Services;

/// <summary>
/// Names and writes the downloaded promotion files. A name is made from a hash of the address, never
/// taken from it, so no address can reach outside the folder or name another file; the extension is
/// one of a short known list.
/// </summary>
public sealed class CacheFiles(string root)
{
    public const string Folder = "promotion";

    private static readonly string[] VideoExtensions = [".mp4", ".webm", ".ogv", ".mov", ".m4v"];

    public string Root { get; } = Path.GetFullPath(root);

    public string Directory => Path.Combine(Root, Folder);

    /// <summary>Where the file for <paramref name="url"/> of this kind lives.</summary>
    public string PathFor(string kind, string url, string extension)
    {
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)))[..24];
        var path = Path.GetFullPath(Path.Combine(Directory, $"{kind}-{hash}{extension}"));
        // Cannot happen with the names made above; kept so a later change to them cannot slip out.
        if (!path.StartsWith(Directory + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidOperationException($"cache path {path} is outside {Directory}");
        return path;
    }

    /// <summary>The video's extension when its address ends in a known one, else ".video".</summary>
    public static string VideoExtension(string url)
    {
        // What follows the last "/" names the file on the server; only its known extension is kept.
        var name = url;
        int query = name.IndexOfAny(['?', '#']);
        if (query >= 0) name = name[..query];
        name = name[(name.LastIndexOf('/') + 1)..];
        var ext = Path.GetExtension(name).ToLowerInvariant();
        return VideoExtensions.Contains(ext) ? ext : ".video";
    }

    /// <summary>Writes the whole file under a temporary name first, so a cut-off write never leaves a file that looks cached.</summary>
    public void Write(string path, byte[] body)
    {
        System.IO.Directory.CreateDirectory(Directory);
        var temp = Path.Combine(Directory, $".part-{Guid.NewGuid():N}");
        try
        {
            File.WriteAllBytes(temp, body);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
