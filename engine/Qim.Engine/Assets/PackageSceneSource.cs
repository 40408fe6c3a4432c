using Qim.Engine.Scenes;

namespace Qim.Engine.Assets;

/// <summary>Scene files read out of the bundles of the manager's default package.</summary>
public sealed class PackageSceneSource(AssetManager manager) : ISceneSource
{
    public bool TryRead(string scenePath, out string json)
    {
        json = "";
        return manager.DefaultPackage is { } package && package.TryReadScene(scenePath, out json);
    }
}
