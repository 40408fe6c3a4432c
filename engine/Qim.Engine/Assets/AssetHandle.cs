using Qim.Engine.Frames;

namespace Qim.Engine.Assets;

/// <summary>A load of one asset; done at once for synchronous loads, on a later frame for asynchronous ones.</summary>
public sealed class AssetHandle : AsyncOperation
{
    internal AssetHandle(string path) => Path = path;

    public string Path { get; }

    public PackageOperationStatus Status =>
        !IsDone ? PackageOperationStatus.Running : Error is null ? PackageOperationStatus.Succeeded : PackageOperationStatus.Failed;

    /// <summary>The loaded asset (a <see cref="TextAsset"/>, <see cref="ShaderVariantCollection"/>, <see cref="BundleAsset"/>
    /// or what a registered loader made of it); null until done or when the load failed.</summary>
    public object? Asset { get; private set; }

    public bool IsValid => Status == PackageOperationStatus.Succeeded && Asset is not null;

    public T? AssetAs<T>() where T : class => Asset as T;

    internal void Finish(object? asset, string? error)
    {
        Asset = error is null ? asset : null;
        Complete(error);
    }
}
