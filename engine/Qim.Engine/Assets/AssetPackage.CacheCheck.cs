namespace Qim.Engine.Assets;

public sealed partial class AssetPackage
{
    /// <summary>
    /// Hashes every cached file of the active manifest whose size matches and deletes those whose bytes do not match
    /// the manifest's SHA-256, so the next <see cref="MissingBundles"/> lists them again. For a cache that must be
    /// known good now (a deployment check, a cache filled ahead), rather than at first use. Returns the deleted files'
    /// names. Call it between downloads, not while one runs.
    /// </summary>
    public IReadOnlyList<string> DropCorruptCachedFiles()
    {
        if (ActiveManifest is null) return [];
        var dropped = new System.Collections.Concurrent.ConcurrentBag<string>();
        var cached = ActiveManifest.Bundles.Where(Cache.HasFile).ToList();
        Parallel.ForEach(cached, bundle =>
        {
            var path = Cache.FilePath(bundle.FileName);
            if (ContentHash.Matches(bundle.Hash, ContentHash.OfFile(path)))
            {
                MarkVerified(path, bundle.Hash);
                return;
            }
            File.Delete(path);
            _verified.TryRemove(path, out _);
            dropped.Add(bundle.FileName);
        });
        return dropped.Order(StringComparer.Ordinal).ToList();
    }
}
