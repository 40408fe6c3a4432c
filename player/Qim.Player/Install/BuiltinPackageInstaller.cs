using Qim.Engine.Assets;
using Qim.Engine.Logging;

namespace Qim.Player.Install;

/// <summary>
/// The desktop's installer step: before the boot scene loads, puts the built-in package that ships with the player
/// into the built-in asset folder of the persistent data folder, where the start-up road reads it (and never writes).
/// The copy is made in a hidden folder beside the target and renamed into place, so a copy cut short is never taken
/// for an installed package; the next start removes it and copies again.
/// </summary>
public static class BuiltinPackageInstaller
{
    public const string PackageName = "DefaultPackage";

    private const string IncomingPrefix = "." + PackageName + ".incoming-";
    private const string OutgoingPrefix = "." + PackageName + ".outgoing-";

    /// <summary>The built-in asset folder under <paramref name="persistentDataFolder"/>: qim/res/marsk.</summary>
    public static string BuiltinRoot(string persistentDataFolder) => Path.Combine(persistentDataFolder, "qim", "res", "marsk");

    /// <summary>The version a package folder holds, from its version file; null when it has none or it cannot be read.</summary>
    public static string? VersionOf(string packageFolder) => ReadTrimmed(Path.Combine(packageFolder, PackageFileName.BuiltinVersion(PackageName)));

    // A rebuilt player may ship other content under the same version (a developer's build): the manifest's hash tells them apart.
    private static string? ManifestHashOf(string packageFolder, string version) =>
        ReadTrimmed(Path.Combine(packageFolder, PackageFileName.ManifestHash(PackageName, version)));

    private static string? ReadTrimmed(string path)
    {
        try
        {
            var text = File.ReadAllText(path).Trim();
            return text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Copies <paramref name="shippedRoot"/>/DefaultPackage to <paramref name="builtinRoot"/>/DefaultPackage when the
    /// latter is missing or holds another version or another build of it; logs one line when it copies or fails.
    /// </summary>
    public static InstallOutcome Install(string shippedRoot, string builtinRoot)
    {
        var source = Path.Combine(shippedRoot, PackageName);
        var shipped = VersionOf(source);
        if (shipped is null)
        {
            Log.Warning($"[Install] no built-in package ships in {source}: the content comes from the content host");
            return InstallOutcome.NothingShipped;
        }
        var target = Path.Combine(builtinRoot, PackageName);
        var installed = Directory.Exists(target) ? VersionOf(target) : null;
        if (installed == shipped && ManifestHashOf(target, installed) is { } hash && hash == ManifestHashOf(source, shipped)) return InstallOutcome.UpToDate;
        var incoming = Path.Combine(builtinRoot, IncomingPrefix + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(builtinRoot);
            RemoveLeftovers(builtinRoot);
            CopyTree(source, incoming);
            var outcome = Directory.Exists(target) ? InstallOutcome.Replaced : InstallOutcome.Installed;
            if (outcome == InstallOutcome.Replaced)
            {
                // Two renames, never a half-written target: between them there is no package, and the next start copies again.
                var outgoing = Path.Combine(builtinRoot, OutgoingPrefix + Guid.NewGuid().ToString("N"));
                Directory.Move(target, outgoing);
                try
                {
                    Directory.Move(incoming, target);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Directory.Move(outgoing, target);
                    throw;
                }
                TryDelete(outgoing);
            }
            else
            {
                Directory.Move(incoming, target);
            }
            Log.Info($"[Install] built-in package {PackageName} {shipped} copied to {target}" + (installed is null ? "" : $" (it held {installed})"));
            return outcome;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(incoming);
            Log.Error($"[Install] could not copy the built-in package {PackageName} {shipped} to {target}: {e.Message}");
            return InstallOutcome.Failed;
        }
    }

    private static void RemoveLeftovers(string builtinRoot)
    {
        foreach (var dir in Directory.EnumerateDirectories(builtinRoot, "." + PackageName + ".*"))
        {
            var name = Path.GetFileName(dir);
            if (name.StartsWith(IncomingPrefix, StringComparison.Ordinal) || name.StartsWith(OutgoingPrefix, StringComparison.Ordinal)) TryDelete(dir);
        }
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // Flushed to the disk before the rename makes the copy visible: a crash must not leave empty files in place.
            using var input = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var output = new FileStream(Path.Combine(to, Path.GetRelativePath(from, file)), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
            input.CopyTo(output);
            output.Flush(flushToDisk: true);
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Install] could not remove {dir}: {e.Message}");
        }
    }
}
