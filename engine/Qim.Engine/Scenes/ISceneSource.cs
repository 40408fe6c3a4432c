namespace Qim.Engine.Scenes;

/// <summary>Where scene files come from: built-in content, an asset package, a folder.</summary>
public interface ISceneSource
{
    /// <summary>Finds the scene file's JSON text for a scene path or name; false when this source does not have it.</summary>
    bool TryRead(string scenePath, out string json);
}
