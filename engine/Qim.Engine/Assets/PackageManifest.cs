using System.Text.Json;

namespace Qim.Engine.Assets;

/// <summary>
/// The contents of one package version: every bundle with its size, SHA-256 and load method, and the map from
/// asset path to bundle. Stored as UTF-8 JSON beside a hash file holding the SHA-256 of the manifest bytes.
/// </summary>
public sealed class PackageManifest
{
    /// <summary>The format this code reads and writes; a manifest of another format is refused.</summary>
    public const int CurrentFormat = 1;

    private Dictionary<string, ManifestBundle>? _bundlesByName;
    private Dictionary<string, ManifestAsset>? _assetsByPath;

    public int Format { get; set; } = CurrentFormat;

    public string PackageName { get; set; } = "";

    public string PackageVersion { get; set; } = "";

    public List<ManifestBundle> Bundles { get; set; } = [];

    public List<ManifestAsset> Assets { get; set; } = [];

    public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(this, ManifestJsonContext.Default.PackageManifest);

    /// <summary>
    /// Reads and checks a manifest. Throws <see cref="InvalidDataException"/> naming what is wrong:
    /// not JSON, another format, another package or version, an unsafe file name, a duplicate, a dangling asset.
    /// </summary>
    public static PackageManifest Parse(ReadOnlySpan<byte> bytes, string expectedPackage, string? expectedVersion)
    {
        PackageManifest? manifest;
        try
        {
            manifest = ManifestJsonReader.Read(bytes);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the manifest of package {expectedPackage} is not a manifest ({e.Message})");
        }
        if (manifest is null) throw new InvalidDataException($"the manifest of package {expectedPackage} is empty");
        manifest.Check(expectedPackage, expectedVersion);
        return manifest;
    }

    private void Check(string expectedPackage, string? expectedVersion)
    {
        if (Format != CurrentFormat)
            throw new InvalidDataException($"the manifest of package {expectedPackage} has format {Format}, expected {CurrentFormat}");
        if (!string.Equals(PackageName, expectedPackage, StringComparison.Ordinal))
            throw new InvalidDataException($"the manifest names package '{PackageName}', expected '{expectedPackage}'");
        if (expectedVersion is not null && !string.Equals(PackageVersion, expectedVersion, StringComparison.Ordinal))
            throw new InvalidDataException($"the manifest of package {expectedPackage} is of version '{PackageVersion}', expected '{expectedVersion}'");
        var names = new HashSet<string>(StringComparer.Ordinal);
        var files = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bundle in Bundles ?? throw new InvalidDataException("the manifest has no bundle list"))
        {
            // Null entries and names would pass every check below and break the lookups at load time.
            if (bundle is null || string.IsNullOrEmpty(bundle.Name))
                throw new InvalidDataException($"the manifest of package {expectedPackage} lists a bundle without a name");
            if (!PackageFileName.IsSafe(bundle.FileName))
                throw new InvalidDataException($"the manifest of package {expectedPackage} names an unsafe file name '{bundle.FileName}'");
            if (!names.Add(bundle.Name) || !files.Add(bundle.FileName))
                throw new InvalidDataException($"the manifest of package {expectedPackage} lists bundle '{bundle.Name}' ({bundle.FileName}) twice");
            if (bundle.Size < 0 || bundle.Hash is not { Length: 64 } || !bundle.Hash.All(char.IsAsciiHexDigitLower))
                throw new InvalidDataException($"the manifest of package {expectedPackage} gives bundle '{bundle.Name}' no valid size and SHA-256");
        }
        foreach (var asset in Assets ?? throw new InvalidDataException("the manifest has no asset list"))
        {
            if (asset is null || string.IsNullOrEmpty(asset.Path))
                throw new InvalidDataException($"the manifest of package {expectedPackage} lists an asset without a path");
            if (!names.Contains(asset.Bundle))
                throw new InvalidDataException($"asset '{asset.Path}' of package {expectedPackage} names bundle '{asset.Bundle}', which the manifest does not list");
        }
    }

    public ManifestBundle? FindBundle(string name)
    {
        _bundlesByName ??= Bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        return _bundlesByName.GetValueOrDefault(name);
    }

    /// <summary>Finds an asset by path; paths compare without regard to letter case, as callers lower-case them.</summary>
    public ManifestAsset? FindAsset(string path)
    {
        _assetsByPath ??= Assets.GroupBy(a => a.Path, StringComparer.OrdinalIgnoreCase).ToDictionary(g => g.Key, g => g.First(), StringComparer.OrdinalIgnoreCase);
        return _assetsByPath.GetValueOrDefault(path);
    }
}
