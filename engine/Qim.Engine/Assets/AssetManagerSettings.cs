using System.Security.Cryptography.X509Certificates;

namespace Qim.Engine.Assets;

/// <summary>Settings of an <see cref="AssetManager"/>; read when the manager is made.</summary>
public sealed class AssetManagerSettings
{
    /// <summary>Folder of the on-device cache (one sub-folder per package). Default: "AssetCache" in the persistent data folder.</summary>
    public string? CacheRoot { get; set; }

    /// <summary>Folder of the packed resources that hold the built-in file list "BuildinFileManifest". Default: the packed-assets folder.</summary>
    public string? PackedRoot { get; set; }

    /// <summary>
    /// Root certificates trusted for https besides the machine's own store (a test CA, a private content CA).
    /// The chain, validity and host-name checks stay as strict as for the machine's roots.
    /// </summary>
    public X509Certificate2Collection ExtraTrustedRoots { get; } = [];

    /// <summary>A download attempt is abandoned after this long without receiving data.</summary>
    public TimeSpan DownloadNoDataTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Pause before a further attempt of a failed file.</summary>
    public TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>A manifest or hash reply larger than this is refused.</summary>
    public long MaxManifestBytes { get; set; } = 64L << 20;
}
