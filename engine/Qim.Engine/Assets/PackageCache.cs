using System.Text;

namespace Qim.Engine.Assets;

/// <summary>
/// The on-device files of one package: fetched bundles, fetched manifests, and the saved active version.
/// Everything is written under a temporary name and moved into place whole, so a killed process never leaves
/// a half-written file under a name that is read.
/// </summary>
internal sealed class PackageCache
{
    private const string ActiveVersionFile = "active-version.txt";

    public PackageCache(string root)
    {
        Root = root;
        FilesFolder = Path.Combine(root, "files");
        TempFolder = Path.Combine(root, "partial");
        ManifestFolder = Path.Combine(root, "manifests");
    }

    public string Root { get; }

    public string FilesFolder { get; }

    public string TempFolder { get; }

    public string ManifestFolder { get; }

    public string FilePath(string fileName)
    {
        PackageFileName.EnsureSafe(fileName);
        return Path.Combine(FilesFolder, fileName);
    }

    public string TempPath(string fileName)
    {
        PackageFileName.EnsureSafe(fileName);
        return Path.Combine(TempFolder, fileName + ".part");
    }

    public string ManifestPath(string fileName)
    {
        PackageFileName.EnsureSafe(fileName);
        return Path.Combine(ManifestFolder, fileName);
    }

    public bool HasFile(ManifestBundle bundle)
    {
        var info = new FileInfo(FilePath(bundle.FileName));
        return info.Exists && info.Length == bundle.Size;
    }

    public string? ReadActiveVersion()
    {
        var path = Path.Combine(Root, ActiveVersionFile);
        if (!File.Exists(path)) return null;
        var text = File.ReadAllText(path, Encoding.UTF8).Trim();
        return text.Length == 0 ? null : text;
    }

    public void SaveActiveVersion(string version) => WriteAtomically(Path.Combine(Root, ActiveVersionFile), Encoding.UTF8.GetBytes(version));

    /// <summary>Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, flushes it to disk and moves it over.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
