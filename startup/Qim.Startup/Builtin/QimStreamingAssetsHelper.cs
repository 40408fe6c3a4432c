using Qim.Engine.Storage;

namespace Qim;

/// <summary>The built-in asset folder: persistent data folder / qim / res / marsk / &lt;package&gt; / &lt;file&gt;. The road only reads it.</summary>
public static class QimStreamingAssetsHelper
{
    /// <summary>The folder that holds the built-in copy of every package.</summary>
    public static string BuiltinFolder => Path.Combine(AppEnvironment.PersistentDataPath, "qim", "res", "marsk");

    public static void Init() { }

    /// <summary>Whether the package's built-in copy holds that file. Names that would leave the package's folder hold nothing.</summary>
    public static bool FileExists(string packageName, string fileName)
    {
        if (!IsPlainName(packageName) || string.IsNullOrEmpty(fileName) || Path.IsPathRooted(fileName)) return false;
        if (fileName.Split('/', '\\').Any(p => p is "" or "." or "..")) return false;
        return File.Exists(Path.Combine(BuiltinFolder, packageName, fileName));
    }

    private static bool IsPlainName(string name) =>
        !string.IsNullOrEmpty(name) && name is not ("." or "..") && name.IndexOfAny(['/', '\\']) < 0;
}
