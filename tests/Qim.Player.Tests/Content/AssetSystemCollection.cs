namespace Qim.Player.Tests.Content;

/// <summary>Tests that use the process-wide asset manager run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class AssetSystemCollection
{
    public const string Name = "Process-wide asset manager";
}
