using System.Collections.Concurrent;
using System.Text;
using Qim.Engine.Logging;

namespace Qim.Engine.Assets;

/// <summary>
/// One asset package: its active manifest, where each of its files lies (delivered apart, built in, cached),
/// the manifest update, the downloader of missing files and the loading of its assets.
/// Create packages through <see cref="AssetManager.CreatePackage"/>; state changes land on the main thread.
/// </summary>
public sealed partial class AssetPackage
{
    private readonly ConcurrentDictionary<string, int> _attempts = new(StringComparer.Ordinal);
    // Path of a file on the device -> the SHA-256 it was last found to match. A later manifest may name the same
    // file with another hash, so a file counts as checked only for the hash it was checked against.
    private readonly ConcurrentDictionary<string, string> _verified = new(StringComparer.Ordinal);
    private PackageOperation? _initializing;
    private IBuiltinFileQuery? _builtinQuery;

    internal AssetPackage(AssetManager manager, string name)
    {
        PackageFileName.EnsureSafe(name);
        Manager = manager;
        Name = name;
        Cache = new PackageCache(Path.Combine(manager.CacheRoot, name));
    }

    public AssetManager Manager { get; }

    public string Name { get; }

    /// <summary>The status of the last initialisation; <see cref="PackageOperationStatus.None"/> before the first.</summary>
    public PackageOperationStatus InitializeStatus => _initializing?.Status ?? PackageOperationStatus.None;

    /// <summary>Error text of the last initialisation; null when it succeeded or none ran.</summary>
    public string? InitializeError => _initializing?.Error;

    public PackageInitOptions? Options { get; private set; }

    /// <summary>The manifest loads and downloads work from; null before a successful initialisation.</summary>
    public PackageManifest? ActiveManifest { get; private set; }

    /// <summary>The version of the active manifest; empty before a successful initialisation.</summary>
    public string Version => ActiveManifest?.PackageVersion ?? "";

    /// <summary>The folder of this package's built-in copy (built-in root folder + package name).</summary>
    public string BuiltinFolder => BuiltinFolderOf(Options);

    /// <summary>Folder of the package's cache on the device.</summary>
    public string CacheFolder => Cache.Root;

    internal PackageCache Cache { get; }

    /// <summary>
    /// Starts the initialisation: checks the options for the play mode and reads the active manifest, from the saved
    /// active version in the cache when there is one (not in offline mode), else from the built-in copy.
    /// May be started again after a failure; it then starts afresh. While one runs, starting returns that one.
    /// </summary>
    public PackageOperation InitializeAsync(PackageInitOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (_initializing is { IsDone: false }) return _initializing;
        var operation = new PackageOperation("initialise " + Name);
        _initializing = operation;
        Task.Run(() =>
        {
            try
            {
                var (manifest, query) = ReadLocalManifest(options);
                Manager.Post(() =>
                {
                    Options = options;
                    _builtinQuery = query;
                    ActiveManifest = manifest;
                    _verified.Clear();
                    operation.Finish(null);
                });
            }
            catch (Exception e)
            {
                var expected = e is InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException;
                var error = $"[{Name}] initialisation failed: {(expected ? e.Message : e.ToString())}";
                Manager.Post(() => operation.Finish(error));
            }
        });
        return operation;
    }

    private (PackageManifest Manifest, IBuiltinFileQuery Query) ReadLocalManifest(PackageInitOptions options)
    {
        if (options.PlayMode == PackagePlayMode.EditorSimulate)
            throw new NotSupportedException("editor simulation mode needs the scene editor's build pipeline, which this player has not; use offline, host or web mode");
        if (options.PlayMode is PackagePlayMode.Host or PackagePlayMode.Web && options.RemoteServices is null)
            throw new InvalidDataException($"{options.PlayMode} mode needs remote services");
        var query = options.BuiltinQuery ?? new BuiltinFileListQuery(Manager.PackedRoot);
        var builtinFolder = BuiltinFolderOf(options);

        if (options.PlayMode != PackagePlayMode.Offline && Cache.ReadActiveVersion() is { } active)
        {
            try
            {
                return (ReadManifestFiles(Cache.ManifestFolder, active), query);
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                Log.Warning($"[{Name}] the saved active version {active} is unusable, falling back to the built-in copy: {e.Message}");
            }
        }
        var versionFile = Path.Combine(builtinFolder, PackageFileName.BuiltinVersion(Name));
        if (!File.Exists(versionFile))
        {
            var missing = $"package {Name} has no manifest on the device: no saved active version in {Cache.Root} and no built-in copy in {builtinFolder}";
            if (options.PlayMode == PackagePlayMode.Offline) throw new InvalidDataException(missing);
            // A first launch without a built-in copy: the package starts empty (version "") and a manifest update fills it.
            Log.Warning($"[{Name}] {missing}; it starts empty until a manifest update");
            return (new PackageManifest { PackageName = Name }, query);
        }
        var version = File.ReadAllText(versionFile, Encoding.UTF8).Trim();
        return (ReadManifestFiles(builtinFolder, version), query);
    }

    private string BuiltinFolderOf(PackageInitOptions? options) => Path.Combine(options?.BuiltinRootFolder ?? Manager.PackedRoot, Name);

    private PackageManifest ReadManifestFiles(string folder, string version)
    {
        var manifestName = PackageFileName.Manifest(Name, version);
        PackageFileName.EnsureSafe(manifestName);
        var manifestPath = Path.Combine(folder, manifestName);
        var hashPath = Path.Combine(folder, PackageFileName.ManifestHash(Name, version));
        if (!File.Exists(manifestPath) || !File.Exists(hashPath))
            throw new InvalidDataException($"the manifest of version {version} is missing in {folder}");
        var bytes = File.ReadAllBytes(manifestPath);
        if (!ContentHash.Matches(File.ReadAllText(hashPath), ContentHash.Of(bytes)))
            throw new InvalidDataException($"the manifest {manifestPath} does not match its hash file");
        return PackageManifest.Parse(bytes, Name, version);
    }

    /// <summary>
    /// Fetches the manifest of <paramref name="version"/> and its hash file, checks one against the other and makes it
    /// the active manifest; <paramref name="saveAsActive"/> also saves the version so the next initialisation starts from it.
    /// A request is abandoned after <paramref name="timeoutSeconds"/> without data. Each call is one attempt per request;
    /// the attempts of each request alternate between the main pair (odd) and the fallback pair (even).
    /// </summary>
    public PackageOperation UpdateManifestAsync(string version, bool saveAsActive, int timeoutSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(version);
        var operation = new PackageOperation($"update {Name} to {version}");
        var remote = Options?.RemoteServices;
        string? refusal = InitializeStatus != PackageOperationStatus.Succeeded ? $"[{Name}] the package is not initialised"
            : Options!.PlayMode is PackagePlayMode.Offline or PackagePlayMode.EditorSimulate ? $"[{Name}] {Options.PlayMode} mode fetches nothing"
            : remote is null ? $"[{Name}] no remote services"
            : !PackageFileName.IsSafe(PackageFileName.Manifest(Name, version)) ? $"[{Name}] refused version text '{version}'"
            : null;
        if (refusal is not null)
        {
            Manager.Post(() => operation.Finish(refusal));
            return operation;
        }
        var timeout = timeoutSeconds > 0 ? TimeSpan.FromSeconds(timeoutSeconds) : Manager.Settings.DownloadNoDataTimeout;
        Task.Run(async () =>
        {
            try
            {
                var hashName = PackageFileName.ManifestHash(Name, version);
                var manifestName = PackageFileName.Manifest(Name, version);
                // The hash and the manifest count as one request: both of an attempt come from the same pair.
                var attempt = NextAttempt(manifestName);
                var hashBytes = await Manager.Fetcher.FetchBytesAsync(PairFor(remote!, hashName, attempt), 1024, timeout, CancellationToken.None).ConfigureAwait(false);
                var manifestPair = PairFor(remote!, manifestName, attempt);
                var manifestBytes = await Manager.Fetcher.FetchBytesAsync(manifestPair, Manager.Settings.MaxManifestBytes, timeout, CancellationToken.None).ConfigureAwait(false);
                var hashText = Encoding.UTF8.GetString(hashBytes);
                if (!ContentHash.Matches(hashText, ContentHash.Of(manifestBytes)))
                    throw new FetchFailedException($"URL : {manifestPair} Error : the manifest does not match the hash fetched with it");
                PackageManifest manifest;
                try { manifest = PackageManifest.Parse(manifestBytes, Name, version); }
                catch (InvalidDataException e) { throw new FetchFailedException($"URL : {manifestPair} Error : {e.Message}"); }
                PackageCache.WriteAtomically(Cache.ManifestPath(manifestName), manifestBytes);
                PackageCache.WriteAtomically(Cache.ManifestPath(hashName), Encoding.UTF8.GetBytes(hashText.Trim()));
                if (saveAsActive) Cache.SaveActiveVersion(version);
                Manager.Post(() =>
                {
                    ActiveManifest = manifest;
                    operation.Finish(null);
                });
            }
            catch (Exception e) when (e is FetchFailedException or IOException or UnauthorizedAccessException)
            {
                Manager.Post(() => operation.Finish(e.Message));
            }
            catch (Exception e)
            {
                // Whatever goes wrong, the caller is waiting on this operation: it must end.
                Manager.Post(() => operation.Finish($"[{Name}] the manifest update failed: {e}"));
            }
        });
        return operation;
    }

    /// <summary>Counts one more attempt of the request for <paramref name="fileName"/> and gives its pair: odd attempts main, even ones fallback.</summary>
    internal AddressPair NextPair(IRemoteAddressService remote, string fileName) => PairFor(remote, fileName, NextAttempt(fileName));

    private int NextAttempt(string requestKey) => _attempts.AddOrUpdate(requestKey, 1, (_, n) => n + 1);

    private static AddressPair PairFor(IRemoteAddressService remote, string fileName, int attempt) =>
        attempt % 2 == 1 ? remote.MainAddress(fileName) : remote.FallbackAddress(fileName);

    /// <summary>
    /// The bundles of the active manifest that are neither delivered apart, nor built in, nor already cached
    /// (a cached file counts when its size matches; its hash is checked before first use).
    /// </summary>
    public IReadOnlyList<ManifestBundle> MissingBundles()
    {
        if (ActiveManifest is null || Options is null || Options.PlayMode is PackagePlayMode.Offline or PackagePlayMode.EditorSimulate) return [];
        var delivery = Options.DeliveryQuery;
        return ActiveManifest.Bundles
            .Where(b => delivery?.IsDeliveredSeparately(Name, b.FileName) != true)
            .Where(b => _builtinQuery?.IsBuiltin(Name, b.FileName) != true)
            .Where(b => !Cache.HasFile(b))
            .ToList();
    }

    /// <summary>
    /// A downloader of <see cref="MissingBundles"/>: at most <paramref name="maxParallel"/> files at a time and
    /// <paramref name="retries"/> further attempts per file; an attempt is abandoned after the manager's no-data
    /// time-out (60 s unless set), or <paramref name="noDataTimeoutSeconds"/> when given.
    /// </summary>
    public PackageDownloader CreateDownloader(int maxParallel, int retries, int? noDataTimeoutSeconds = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxParallel, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(retries);
        var timeout = noDataTimeoutSeconds is > 0 ? TimeSpan.FromSeconds(noDataTimeoutSeconds.Value) : Manager.Settings.DownloadNoDataTimeout;
        return new PackageDownloader(this, MissingBundles(), maxParallel, retries, timeout, Options?.RemoteServices);
    }

    internal void MarkVerified(string path, string hash) => _verified[path] = hash;

    /// <summary>
    /// Deletes cached bundle files and partial downloads that the active manifest no longer names (content of older
    /// versions). Returns how many files went. Call it between downloads, not while one runs.
    /// </summary>
    public int ClearUnusedCacheFiles()
    {
        if (ActiveManifest is null) return 0;
        var used = ActiveManifest.Bundles.Select(b => b.FileName).ToHashSet(StringComparer.Ordinal);
        var removed = 0;
        foreach (var (folder, suffix) in new[] { (Cache.FilesFolder, ""), (Cache.TempFolder, ".part") })
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                var name = Path.GetFileName(file);
                if (name.EndsWith(suffix, StringComparison.Ordinal) && used.Contains(name[..^suffix.Length])) continue;
                File.Delete(file);
                _verified.TryRemove(file, out _);
                removed++;
            }
        }
        return removed;
    }

    public bool HasAsset(string path) => ActiveManifest?.FindAsset(path) is not null;

    /// <summary>Loads an asset now, on the calling thread.</summary>
    public AssetHandle LoadAsset(string path)
    {
        var handle = new AssetHandle(path);
        try { handle.Finish(ReadAsset(path), null); }
        catch (InvalidDataException e) { handle.Finish(null, e.Message); }
        return handle;
    }

    /// <summary>Loads an asset in the background; the handle completes on the main thread.</summary>
    public AssetHandle LoadAssetAsync(string path, int priority = 0)
    {
        var handle = new AssetHandle(path) { Priority = priority };
        var manifest = ActiveManifest;
        Task.Run(() =>
        {
            try
            {
                var asset = ReadAsset(path, manifest);
                Manager.Post(() => handle.Finish(asset, null));
            }
            catch (Exception e)
            {
                Manager.Post(() => handle.Finish(null, e is InvalidDataException ? e.Message : $"cannot load {path}: {e}"));
            }
        });
        return handle;
    }

    /// <summary>The JSON text of a scene asset; false when the package has no such scene or it cannot be read.</summary>
    public bool TryReadScene(string path, out string json)
    {
        json = "";
        if (ActiveManifest?.FindAsset(path) is not { Kind: AssetKind.Scene }) return false;
        try
        {
            json = Encoding.UTF8.GetString(ReadAssetBytes(path, ActiveManifest, out _));
            return true;
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    private object ReadAsset(string path, PackageManifest? manifest = null)
    {
        var bytes = ReadAssetBytes(path, manifest ?? ActiveManifest, out var asset);
        return Manager.MakeAsset(new BundleAsset(asset.Path, asset.Kind, bytes));
    }

    private byte[] ReadAssetBytes(string path, PackageManifest? manifest, out ManifestAsset asset)
    {
        if (manifest is null) throw new InvalidDataException($"package {Name} is not initialised; cannot load {path}");
        asset = manifest.FindAsset(path) ?? throw new InvalidDataException($"package {Name} (version {manifest.PackageVersion}) has no asset {path}");
        var bundle = manifest.FindBundle(asset.Bundle)!;
        var (file, offset) = Locate(bundle);
        return BundleReader.ReadAsset(Name, bundle, file, offset, asset.Path, Options?.Decryption);
    }

    /// <summary>Where a bundle's file lies on the device, checked against the manifest before its first use.</summary>
    private (string Path, ulong Offset) Locate(ManifestBundle bundle)
    {
        var options = Options!;
        if (options.DeliveryQuery?.IsDeliveredSeparately(Name, bundle.FileName) == true)
        {
            var delivered = options.DeliveryQuery.Locate(Name, bundle.FileName);
            return (delivered.Path, delivered.Offset);
        }
        var builtin = Path.Combine(BuiltinFolder, bundle.FileName);
        var cached = Cache.FilePath(bundle.FileName);
        string path;
        bool fromCache;
        if (options.PlayMode == PackagePlayMode.Offline || _builtinQuery?.IsBuiltin(Name, bundle.FileName) == true)
            (path, fromCache) = (builtin, false);
        else
            (path, fromCache) = (cached, true);
        if (!File.Exists(path))
            throw new InvalidDataException($"bundle {bundle.Name} ({bundle.FileName}) of package {Name} is not on the device; download it first");
        if (!_verified.TryGetValue(path, out var checkedHash) || !ContentHash.Matches(bundle.Hash, checkedHash))
        {
            var length = new FileInfo(path).Length;
            if (length != bundle.Size || !ContentHash.Matches(bundle.Hash, ContentHash.OfFile(path)))
            {
                // A cached copy that no longer matches is removed, so the next downloader fetches it again.
                if (fromCache) File.Delete(path);
                throw new InvalidDataException($"bundle {bundle.Name} ({bundle.FileName}) of package {Name} does not match the manifest's size and SHA-256");
            }
            _verified[path] = bundle.Hash;
        }
        return (path, 0);
    }
}
