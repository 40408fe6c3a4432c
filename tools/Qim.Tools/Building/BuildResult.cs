using Qim.Engine.Assets;

namespace Qim.Tools.Building;

/// <summary>What a build wrote: the manifest and the folders of each channel.</summary>
public sealed class BuildResult(PackageManifest manifest, IReadOnlyList<string> versionFolders)
{
    public PackageManifest Manifest { get; } = manifest;

    public IReadOnlyList<string> VersionFolders { get; } = versionFolders;
}
