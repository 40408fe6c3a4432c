namespace Qim.Engine.Assets;

/// <summary>What a package is initialised with. Services left null take the manager's standard behaviour.</summary>
public sealed class PackageInitOptions
{
    public PackagePlayMode PlayMode { get; set; } = PackagePlayMode.Host;

    /// <summary>Opens file-offset, stream and memory bundles; a plain bundle needs none.</summary>
    public IBundleDecryption? Decryption { get; set; }

    /// <summary>Which files ship with the app. Null: the list "BuildinFileManifest" of the packed resources.</summary>
    public IBuiltinFileQuery? BuiltinQuery { get; set; }

    /// <summary>Files delivered apart from the package. Null: none.</summary>
    public IDeliveryQuery? DeliveryQuery { get; set; }

    /// <summary>Address pairs of the content host; needed in host and web mode.</summary>
    public IRemoteAddressService? RemoteServices { get; set; }

    /// <summary>Folder of the built-in copy (one sub-folder per package). Null: the packed resources.</summary>
    public string? BuiltinRootFolder { get; set; }
}
