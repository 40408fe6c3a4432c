using Qim.Engine.Storage;

namespace Qim;

/// <summary>
/// One folder per kind of cached data under the persistent data folder. All twelve are made on the
/// first use of the class (once, also when first uses race) and never emptied here. A set-up that
/// fails is raised to the caller and tried again at the next use.
/// </summary>
public static class QimCachePath
{
    private static readonly object s_gate = new();
    private static volatile CacheFolderTable? s_table;

    public static string RootPath => Table.Root;

    public static string GetCacheDir(QimCachePathType type) => Table.Folder(type);

    // Joined, not combined: a rooted file name must not replace the cache folder.
    public static string GetCacheFile(QimCachePathType type, string fileName) => Path.Join(Table.Folder(type), fileName);

    private static CacheFolderTable Table
    {
        get
        {
            if (s_table is { } table) return table;
            lock (s_gate) return s_table ??= new CacheFolderTable(AppEnvironment.PersistentDataPath);
        }
    }
}
