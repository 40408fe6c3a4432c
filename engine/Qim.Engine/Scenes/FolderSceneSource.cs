namespace Qim.Engine.Scenes;

/// <summary>Scene files in a folder: a scene path is looked up as given, then with ".json" added.</summary>
public sealed class FolderSceneSource(string folder) : ISceneSource
{
    public string Folder { get; } = Path.GetFullPath(folder);

    public bool TryRead(string scenePath, out string json)
    {
        json = "";
        foreach (var candidate in new[] { scenePath, scenePath + ".json" })
        {
            var full = Path.GetFullPath(Path.Combine(Folder, candidate));
            // Scene names come from content; they must not reach outside the folder.
            if (!full.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) continue;
            json = File.ReadAllText(full);
            return true;
        }
        return false;
    }
}
