using System.Security.Cryptography;
using Qim.Engine.Frames;
using Qim.Engine.Logging;

namespace Qim.Engine.Assets;

/// <summary>
/// Fetches the missing files of a package: at most a set number at a time, each with a set number of further
/// attempts, every further attempt a pause after the failed one and on the other address pair (odd attempts the
/// main pair, even ones the fallback). A file is written under a temporary name, checked against the manifest's size
/// and SHA-256, and only then moved into the cache. When a file has failed all its attempts the whole downloader ends
/// in failure with that file's last error. Callbacks run on the main thread, from the manager's per-frame update.
/// </summary>
public sealed class PackageDownloader : AsyncOperation
{
    private readonly AssetPackage _package;
    private readonly IReadOnlyList<ManifestBundle> _files;
    private readonly int _maxParallel;
    private readonly int _retries;
    private readonly TimeSpan _noDataTimeout;
    private readonly IRemoteAddressService? _remote;
    private readonly CancellationTokenSource _cancel = new();
    private long _currentBytes;
    private int _currentCount;
    private int _progressDirty;
    private int _begun;
    private int _cancelledByCaller;

    internal PackageDownloader(AssetPackage package, IReadOnlyList<ManifestBundle> files, int maxParallel, int retries, TimeSpan noDataTimeout, IRemoteAddressService? remote)
    {
        _package = package;
        _files = files;
        _maxParallel = maxParallel;
        _retries = retries;
        _noDataTimeout = noDataTimeout;
        _remote = remote;
        TotalDownloadCount = files.Count;
        TotalDownloadBytes = files.Sum(f => f.Size);
    }

    /// <summary>A file failed all its attempts: its file name and the error text of its last attempt.</summary>
    public event Action<string, string>? FileFailed;

    /// <summary>Total count, current count, total bytes, current bytes.</summary>
    public event Action<int, int, long, long>? ProgressChanged;

    /// <summary>The download of a file begins: its file name and size in bytes.</summary>
    public event Action<string, long>? FileStarted;

    public int TotalDownloadCount { get; }

    public long TotalDownloadBytes { get; }

    public int CurrentDownloadCount => Volatile.Read(ref _currentCount);

    public long CurrentDownloadBytes => Interlocked.Read(ref _currentBytes);

    public PackageOperationStatus Status =>
        IsDone ? (Error is null ? PackageOperationStatus.Succeeded : PackageOperationStatus.Failed)
        : Volatile.Read(ref _begun) == 1 ? PackageOperationStatus.Running : PackageOperationStatus.None;

    /// <summary>The file names this downloader fetches.</summary>
    public IReadOnlyList<string> FileNames => _files.Select(f => f.FileName).ToList();

    /// <summary>Starts the transfers; a second call does nothing. With nothing to fetch it succeeds at the next update.</summary>
    public void BeginDownload()
    {
        if (Interlocked.Exchange(ref _begun, 1) == 1) return;
        _package.Manager.Track(this);
        Task.Run(RunAsync);
    }

    /// <summary>Stops the transfers; the downloader ends in failure. Partial files stay for a later resume.</summary>
    public void Cancel()
    {
        Volatile.Write(ref _cancelledByCaller, 1);
        _cancel.Cancel();
    }

    private async Task RunAsync()
    {
        string? failedFile = null, failure = null;
        if (_files.Count > 0 && _remote is null)
        {
            failedFile = _files[0].FileName;
            failure = $"[{_package.Name}] no remote services to fetch from";
        }
        else
        {
            var next = -1;
            var workers = Enumerable.Range(0, Math.Min(_maxParallel, _files.Count)).Select(_ => Task.Run(async () =>
            {
                int index;
                while (!_cancel.IsCancellationRequested && (index = Interlocked.Increment(ref next)) < _files.Count)
                {
                    var file = _files[index];
                    var error = await FetchFileAsync(file).ConfigureAwait(false);
                    if (error is null) continue;
                    lock (_cancel)
                    {
                        // After the caller's cancel, a file that stops is not a file that failed all its attempts.
                        if (failure is null && Volatile.Read(ref _cancelledByCaller) == 0) { failedFile = file.FileName; failure = error; }
                    }
                    _cancel.Cancel();
                }
            })).ToArray();
            await Task.WhenAll(workers).ConfigureAwait(false);
            if (failure is null && _cancel.IsCancellationRequested) failure = $"[{_package.Name}] the download was cancelled";
        }
        _package.Manager.Post(() =>
        {
            // The callbacks are the caller's code; whatever they throw, the downloader must still end.
            try { FlushProgress(); }
            catch (Exception e) { Log.Exception(e); }
            try { if (failure is not null && failedFile is not null) FileFailed?.Invoke(failedFile, failure); }
            catch (Exception e) { Log.Exception(e); }
            _package.Manager.Untrack(this);
            Complete(failure);
        });
    }

    /// <summary>Runs every attempt of one file; null on success, else the last attempt's error text.</summary>
    private async Task<string?> FetchFileAsync(ManifestBundle file)
    {
        _package.Manager.Post(() =>
        {
            Log.Info($"[{_package.Name}] downloading {file.FileName} ({file.Size} bytes)");
            FileStarted?.Invoke(file.FileName, file.Size);
        });
        string? lastError = null;
        for (var attempt = 1; attempt <= 1 + _retries; attempt++)
        {
            if (attempt > 1)
            {
                try { await Task.Delay(_package.Manager.Settings.RetryDelay, _cancel.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { return lastError ?? "cancelled"; }
            }
            AddressPair pair = default;
            try
            {
                // Inside the try: the address service is a plug-in, and a throw from it is a failed attempt, not a lost worker.
                pair = _package.NextPair(_remote!, file.FileName);
                await FetchAttemptAsync(file, pair).ConfigureAwait(false);
                Interlocked.Increment(ref _currentCount);
                MarkProgress();
                return null;
            }
            catch (FetchFailedException e)
            {
                lastError = e.Message;
                Log.Warning($"[{_package.Name}] attempt {attempt} of {file.FileName} failed: {e.Message}");
            }
            catch (OperationCanceledException)
            {
                return lastError ?? $"[{_package.Name}] the download of {file.FileName} was cancelled";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lastError = $"URL : {pair} Error : cannot write {file.FileName} to the cache: {e.Message}";
            }
            catch (Exception e)
            {
                lastError = $"URL : {pair} Error : {e.Message}";
                Log.Exception(e);
            }
        }
        return lastError;
    }

    private async Task FetchAttemptAsync(ManifestBundle file, AddressPair pair)
    {
        if (!PackageFileName.IsSafe(file.FileName))
            throw new FetchFailedException($"URL : {pair} Error : refused file name '{file.FileName}'");
        var cache = _package.Cache;
        Directory.CreateDirectory(cache.TempFolder);
        Directory.CreateDirectory(cache.FilesFolder);
        var temp = cache.TempPath(file.FileName);
        var existing = File.Exists(temp) ? new FileInfo(temp).Length : 0;
        if (existing >= file.Size) { File.Delete(temp); existing = 0; }

        long counted = 0;
        string actual;
        // The hashing sink flushes this buffer every fraction of a second, so a killed process leaves a recent partial file.
        await using (var output = new FileStream(temp, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1 << 18, FileOptions.Asynchronous))
        {
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            try
            {
                await _package.Manager.Fetcher.FetchAsync(pair, resumed =>
                {
                    if (resumed)
                    {
                        output.Position = 0;
                        HashPrefix(output, existing, hash);
                        output.Position = existing;
                        counted = existing;
                        Add(existing);
                    }
                    else
                    {
                        output.SetLength(0);
                    }
                    return new HashingStream(output, hash);
                }, existing, file.Size, exactSize: true, _noDataTimeout, n => { counted += n; Add(n); }, _cancel.Token).ConfigureAwait(false);
                await output.FlushAsync().ConfigureAwait(false);
                if (output.Length != file.Size)
                    throw new FetchFailedException($"URL : {pair} Error : {file.FileName} holds {output.Length} of {file.Size} bytes after its body");
            }
            catch (Exception e)
            {
                Add(-counted);
                // Only a body that was the announced file and broke off is kept for a range request on the next
                // attempt (or, after the caller's cancel, the next run). Anything else starts over: the bytes of an
                // error page sent as 200 would otherwise become the front of the file, and a partial file the server
                // would not continue (a refused range, an error reply) would be asked for again and again.
                if (e is not FetchFailedException { BodyResumable: true } && !_cancel.IsCancellationRequested) output.SetLength(0);
                throw;
            }
            output.Flush(flushToDisk: true);
            actual = Convert.ToHexStringLower(hash.GetHashAndReset());
        }
        if (!ContentHash.Matches(file.Hash, actual))
        {
            File.Delete(temp);
            Add(-counted);
            throw new FetchFailedException($"URL : {pair} Error : the SHA-256 of {file.FileName} is {actual}, the manifest says {file.Hash}");
        }
        var final = cache.FilePath(file.FileName);
        File.Move(temp, final, overwrite: true);
        _package.MarkVerified(final, file.Hash);
    }

    private static void HashPrefix(FileStream file, long length, IncrementalHash hash)
    {
        var buffer = new byte[1 << 16];
        var left = length;
        while (left > 0)
        {
            var n = file.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (n == 0) throw new IOException("the partial file shrank while it was read");
            hash.AppendData(buffer, 0, n);
            left -= n;
        }
    }

    private void Add(long bytes)
    {
        if (bytes == 0) return;
        Interlocked.Add(ref _currentBytes, bytes);
        MarkProgress();
    }

    private void MarkProgress() => Volatile.Write(ref _progressDirty, 1);

    /// <summary>Reports progress once per frame at most, when something changed.</summary>
    internal void FlushProgress()
    {
        if (Interlocked.Exchange(ref _progressDirty, 0) == 0) return;
        ProgressChanged?.Invoke(TotalDownloadCount, CurrentDownloadCount, TotalDownloadBytes, CurrentDownloadBytes);
    }
}
