using Qim.Engine.Storage;

namespace Qim.Player;

/// <summary>
/// Makes sure the persistent data folder can be written before the player starts: settings, logs, the asset cache
/// and the host's statistics events all go there, and a run that cannot write them would lose them quietly.
/// </summary>
public static class DataFolderCheck
{
    /// <summary>Exit code when the data folder cannot be used.</summary>
    public const int ExitCode = 2;

    /// <summary>
    /// Makes <paramref name="folder"/> (or the platform's default when null) the data folder, created if need be and
    /// checked by writing a file there; returns null when it can be written, else one line that says why not.
    /// </summary>
    public static string? Use(string? folder)
    {
        var named = folder is null ? "the default data folder" : $"the data folder {folder}";
        try
        {
            if (folder is not null)
            {
                if (File.Exists(folder)) return $"Cannot use {named}: it is a file, not a folder.";
                AppEnvironment.PersistentDataPath = folder;
            }
            var path = AppEnvironment.PersistentDataPath;
            named = $"the data folder {path}";
            using (new FileStream(Path.Combine(path, $".write-check-{Environment.ProcessId}"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"Cannot use {named}: it cannot be written ({e.Message}); pick another with --data DIR.";
        }
    }
}
