using Qim.Engine.Frames;

namespace Qim.Engine.Assets;

/// <summary>An initialisation or manifest update of a package: awaitable, with a status and, on failure, the error text.</summary>
public sealed class PackageOperation : AsyncOperation
{
    internal PackageOperation(string description) => Description = description;

    /// <summary>What the operation does, for logs ("initialise DefaultPackage").</summary>
    public string Description { get; }

    public PackageOperationStatus Status =>
        !IsDone ? PackageOperationStatus.Running : Error is null ? PackageOperationStatus.Succeeded : PackageOperationStatus.Failed;

    internal void Finish(string? error) => Complete(error);
}
