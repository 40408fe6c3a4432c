using Qim.Engine.Storage;

namespace Qim.Engine.Net;

/// <summary>
/// Files packed inside the app package, addressed as "jar:file://&lt;app package path&gt;!/assets/&lt;relative path&gt;".
/// On the desktop the package is the player's folder and its packed assets lie under
/// <see cref="AppEnvironment.PackedAssetsPath"/>; a web request for such an address reads the file there.
/// </summary>
public static class PackedAssets
{
    private const string Scheme = "jar:file://";
    private const string AssetsMarker = "!/assets";

    /// <summary>The path of the app package file: the player's executable.</summary>
    public static string AppPackagePath => Environment.ProcessPath ?? Path.Combine(AppContext.BaseDirectory, "Qim.Player");

    /// <summary>The root address of the packed assets, without a trailing slash.</summary>
    public static string RootAddress => Scheme + AppPackagePath + AssetsMarker;

    /// <summary>Whether <paramref name="address"/> names a file inside an app package.</summary>
    public static bool IsPackedAddress(string address) =>
        address.StartsWith(Scheme, StringComparison.Ordinal) && address.Contains(AssetsMarker + "/", StringComparison.Ordinal);

    /// <summary>
    /// The file an address of this app's package names. False for another package's address, and for a relative
    /// path that is empty, rooted or climbs out of the packed-assets folder.
    /// </summary>
    public static bool TryMapAddress(string address, out string path)
    {
        path = "";
        var root = RootAddress + "/";
        if (!address.StartsWith(root, StringComparison.Ordinal)) return false;
        var relative = Uri.UnescapeDataString(address[root.Length..]);
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\\')) return false;
        var parts = relative.Split('/');
        if (parts.Any(p => p is "" or "." or "..")) return false;
        var rootFolder = Path.GetFullPath(AppEnvironment.PackedAssetsPath);
        path = Path.GetFullPath(Path.Combine([rootFolder, .. parts]));
        return true;
    }

    /// <summary>The bytes of a packed file, or null when the address names none (the answer has no body).</summary>
    public static byte[]? Read(string address)
    {
        if (!TryMapAddress(address, out var path)) return null;
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
