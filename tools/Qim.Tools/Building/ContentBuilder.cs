/*
 * Turns a content folder into stored bundles, a manifest and its hash, all held in memory before
 * any file is written. Build checks the names, packs each bundle definition and records its size
 * and hash, then hands the same byte arrays to WritePackageFiles once per channel and once more
 * for the built-in copy. Because checking and packing come first, a BuildException raised by them
 * leaves the output untouched. The version list is written after the channel folders, so a newly
 * listed version already has its files.
 */
using System.Text;
using System.Text.Json;
using Qim.Engine.Assets;

namespace Qim.Tools.Building;

/// <summary>
/// Builds one package version from a content folder: a bundle per definition entry, the manifest and its hash
/// file, laid out under each channel's path of the content tree, the version put first in "versions.json", and on
/// request the built-in copy with its list "BuildinFileManifest".
/// </summary>
public static class ContentBuilder
{
    public static BuildResult Build(BuildRequest request)
    {
        var content = Path.GetFullPath(request.ContentFolder);
        var definition = PackageDefinition.Read(content);
        var package = definition.PackageName;
        if (!PackageFileName.IsSafe(package)) throw new BuildException($"package name '{package}' is not a plain name");
        if (!PackageFileName.IsSafe(PackageFileName.Manifest(package, request.Version)) || request.Version.Length == 0)
            throw new BuildException($"version '{request.Version}' cannot be part of a file name");

        // Keeps the definition's bundle order, which carries over into the manifest and the
        // built-in list. The bytes stay here so that each target folder gets identical files
        // without packing again.
        var stored = new List<(ManifestBundle Bundle, byte[] Bytes)>();
        var assets = new List<ManifestAsset>();
        // Shared by all bundles, so overlapping folders are caught too. Ordinal comparison is
        // enough because the paths are lower-cased first.
        var seenPaths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bundle in definition.Bundles)
        {
            // All is true for an empty string, so the length needs its own test.
            if (bundle.Name.Length == 0 || !bundle.Name.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c is '-' or '_' or '.') || !PackageFileName.IsSafe(bundle.Name))
                throw new BuildException($"bundle name '{bundle.Name}' must be lower-case letters, digits, '-', '_' or '.'");
            // Resolves ".." and rooted folders before the containment test; an empty Folder gives
            // the content root itself.
            var folder = Path.GetFullPath(Path.Combine(content, bundle.Folder));
            // Compared with a trailing separator, so a sibling folder whose name merely begins the same does not pass.
            var inside = folder == content || folder.StartsWith(Path.TrimEndingDirectorySeparator(content) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
            if (!inside || !Directory.Exists(folder))
                throw new BuildException($"bundle {bundle.Name}: folder '{bundle.Folder}' does not exist inside {content}");
            // Enumeration order is not guaranteed, so the ordinal sort is what keeps the archive
            // bytes, and with them the hash, repeatable. Only the definition at the root is left
            // out: "sub/package.json" is still an asset.
            var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Select(f => (Full: f, Path: Path.GetRelativePath(content, f).Replace('\\', '/').ToLowerInvariant()))
                .Where(f => f.Path != PackageDefinition.FileName)
                .OrderBy(f => f.Path, StringComparer.Ordinal)
                .ToList();
            foreach (var file in files)
            {
                if (!seenPaths.Add(file.Path)) throw new BuildException($"asset path {file.Path} is in two bundles (or differs only in letter case)");
                assets.Add(new ManifestAsset { Path = file.Path, Bundle = bundle.Name, Kind = bundle.Kind });
            }
            var archive = BundleWriter.WriteArchive(files.Select(f => (f.Path, File.ReadAllBytes(f.Full))), bundle.Compress);
            var bytes = BundleWriter.Store(archive, bundle.LoadMethod, request.StreamKey);
            // Taken after Store, so hash and size describe the file as it lies on disk: a
            // 1000-byte archive with the 32-byte header is listed as 1032 bytes.
            var hash = ContentHash.Of(bytes);
            stored.Add((new ManifestBundle
            {
                Name = bundle.Name,
                FileName = $"{bundle.Name}_{hash[..16]}.bundle",
                Size = bytes.Length,
                Hash = hash,
                LoadMethod = bundle.LoadMethod,
            }, bytes));
        }

        var manifest = new PackageManifest
        {
            PackageName = package,
            PackageVersion = request.Version,
            Bundles = stored.Select(s => s.Bundle).ToList(),
            Assets = assets,
        };
        // Serialized once, because the hash must cover exactly the bytes that are written.
        var manifestBytes = manifest.ToBytes();
        var manifestHash = Encoding.UTF8.GetBytes(ContentHash.Of(manifestBytes));

        var output = Path.GetFullPath(request.OutputFolder);
        var folders = new List<string>();
        foreach (var channel in request.Channels)
        {
            var folder = Path.Combine(output, ContentPaths.VersionFolder(channel, request.Version));
            WritePackageFiles(folder, package, request.Version, stored, manifestBytes, manifestHash);
            folders.Add(folder);
        }
        Directory.CreateDirectory(output);
        var versions = VersionList.Read(Path.Combine(output, VersionList.FileName));
        // Moves a rebuilt version to the front instead of listing it twice: putting b into [a, b]
        // gives [b, a].
        versions.Put(request.Version);
        versions.Write(Path.Combine(output, VersionList.FileName));

        if (request.BuiltinFolder is { } builtin)
        {
            var folder = Path.Combine(Path.GetFullPath(builtin), package);
            // Unlike a channel folder, the built-in one is emptied first, so no manifest or
            // version file of an earlier build stays beside the new ones.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            WritePackageFiles(folder, package, request.Version, stored, manifestBytes, manifestHash);
            File.WriteAllText(Path.Combine(folder, PackageFileName.BuiltinVersion(package)), request.Version);
            // Lists bundles only, relative to the built-in root and with '/' on every platform.
            // The list file lies beside the package folder, so deleting that folder does not
            // remove it.
            var list = new BuiltinFileList { Files = stored.Select(s => package + "/" + s.Bundle.FileName).ToList() };
            File.WriteAllText(Path.Combine(Path.GetFullPath(builtin), BuiltinFileListQuery.ListFileName), JsonSerializer.Serialize(list));
        }
        return new BuildResult(manifest, folders);
    }

    /// <summary>
    /// Writes bundles first, then the manifest, then its hash, so a new manifest does not appear
    /// before the files it names.
    /// </summary>
    private static void WritePackageFiles(string folder, string package, string version, List<(ManifestBundle Bundle, byte[] Bytes)> bundles, byte[] manifest, byte[] hash)
    {
        Directory.CreateDirectory(folder);
        foreach (var (bundle, bytes) in bundles) File.WriteAllBytes(Path.Combine(folder, bundle.FileName), bytes);
        File.WriteAllBytes(Path.Combine(folder, PackageFileName.Manifest(package, version)), manifest);
        File.WriteAllBytes(Path.Combine(folder, PackageFileName.ManifestHash(package, version)), hash);
        // A rebuilt version names its changed bundles anew; the ones its manifest no longer lists are dropped,
        // after the new files are in place, so a host serving the folder never lacks a listed file.
        var listed = bundles.Select(b => b.Bundle.FileName).ToHashSet(StringComparer.Ordinal);
        foreach (var old in Directory.EnumerateFiles(folder, "*.bundle"))
            if (!listed.Contains(Path.GetFileName(old))) File.Delete(old);
    }
}
