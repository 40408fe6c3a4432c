namespace Qim.Engine.Scenes;

/// <summary>A scene file that cannot be loaded; names the file and, where it applies, the object path.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string sceneFile, string? objectPath, string message, Exception? inner = null)
        : base(Format(sceneFile, objectPath, message), inner)
    {
        SceneFile = sceneFile;
        ObjectPath = objectPath;
    }

    public string SceneFile { get; }

    public string? ObjectPath { get; }

    private static string Format(string file, string? path, string message) =>
        path is null ? $"scene '{file}': {message}" : $"scene '{file}', object '{path}': {message}";
}
