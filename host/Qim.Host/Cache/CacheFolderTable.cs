namespace Qim;

/// <summary>One folder per cache kind directly under a root, made when the table is made.</summary>
internal sealed class CacheFolderTable
{
    private readonly string[] _paths = new string[(int)QimCachePathType.Count];

    public CacheFolderTable(string root)
    {
        Root = root;
        Directory.CreateDirectory(root);
        for (var i = 0; i < _paths.Length; i++)
        {
            var path = Path.Combine(root, ((QimCachePathType)i).ToString());
            Directory.CreateDirectory(path);
            _paths[i] = path;
        }
    }

    public string Root { get; }

    public string Folder(QimCachePathType type) =>
        type is >= 0 and < QimCachePathType.Count ? _paths[(int)type] : throw new ArgumentOutOfRangeException(nameof(type), type, "not a cache folder");
}
