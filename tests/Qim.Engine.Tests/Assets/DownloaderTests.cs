/*
 * Checks the package downloader against real local HTTP servers that can be told to fail, stall,
 * cut or falsify replies. Setup builds an old built-in version and a newer served one, and updates
 * the manifest, so that the new bundles are missing from the cache. Run then creates a downloader,
 * records its events and pumps the manager until it ends. The tests compare three sources: the
 * downloader's status and events, the requests the server saw, and the files left in the cache's
 * "files" and "partial" folders.
 */
using System.Security.Cryptography;
using Qim.Engine.Assets;
using Qim.Testing.Servers;
using Qim.Tools.Serving;

namespace Qim.Engine.Tests.Assets;

public sealed class DownloaderTests
{
    private const string Version = "u37.0.18";

    /// <summary>A built-in u37.0.17 and a served u37.0.18 with <paramref name="files"/> random files in bundles of their own; the package updated to it.</summary>
    private static async Task<(PackageFixture F, AssetManager Manager, ContentServer Server)> Setup(int files = 3, int size = 40_000, Func<ContentServer, IRemoteAddressService>? remote = null)
    {
        var f = new PackageFixture();
        f.DefineStandard("old");
        // The built-in version holds other content than the served one, so none of the new bundles
        // is on hand and each must be downloaded.
        f.Build("u37.0.17", builtin: true);
        var bundles = new List<(string, string, AssetKind, BundleLoadMethod)>();
        for (var i = 0; i < files; i++)
        {
            // Random bytes in a folder and bundle per file make the number of bundles equal to
            // files and give each its own content.
            f.Write($"data/b{i}/file{i}.ornis3d", RandomNumberGenerator.GetBytes(size));
            bundles.Add(($"b{i}", $"data/b{i}", AssetKind.Binary, BundleLoadMethod.Plain));
        }
        f.Define([.. bundles]);
        f.Build(Version);
        var server = await f.ServeAsync();
        var manager = f.Manager();
        // Without a remote argument the main and the fallback address both lead to the content
        // server, so all attempts are counted there.
        var package = f.Initialized(manager, remote?.Invoke(server) ?? TestRemote.Same(PackageFixture.VersionBase(server.BaseAddress, Version)));
        var update = package.UpdateManifestAsync(Version, true, 12);
        PackageFixture.Pump(manager, update);
        if (update.Status == PackageOperationStatus.Failed)
        {
            // One retry, as the start-up road makes it; it goes to the fallback pair.
            update = package.UpdateManifestAsync(Version, true, 6);
            PackageFixture.Pump(manager, update);
        }
        Assert.Equal(PackageOperationStatus.Succeeded, update.Status);
        return (f, manager, server);
    }

    /// <summary>
    /// The handlers are attached before BeginDownload so that no event is missed. The whileRunning
    /// callback runs after the start but before the pumping, so a callback that waits for progress
    /// has to call manager.Update itself.
    /// </summary>
    private static (PackageDownloader Downloader, List<string> Failed, List<(int, int, long, long)> Progress, List<(string, long)> Started) Run(AssetManager manager, int retries = 3, Action<PackageDownloader>? whileRunning = null)
    {
        var downloader = manager.CreateDownloader(5, retries);
        var failed = new List<string>();
        var progress = new List<(int, int, long, long)>();
        var started = new List<(string, long)>();
        downloader.FileFailed += (name, error) => failed.Add(name + " | " + error);
        downloader.ProgressChanged += (tc, cc, tb, cb) => progress.Add((tc, cc, tb, cb));
        downloader.FileStarted += (name, size) => started.Add((name, size));
        downloader.BeginDownload();
        whileRunning?.Invoke(downloader);
        PackageFixture.Pump(manager, downloader);
        return (downloader, failed, progress, started);
    }

    /// <summary>
    /// Returns the sorted names of the finished cache files, or an empty array when the folder does
    /// not exist. Partial downloads live in another folder and are not listed.
    /// </summary>
    private static string[] CacheFiles(PackageFixture f) =>
        Directory.Exists(Path.Combine(f.Cache, PackageFixture.Package, "files"))
            ? Directory.GetFiles(Path.Combine(f.Cache, PackageFixture.Package, "files")).Select(p => Path.GetFileName(p)).Order().ToArray()
            : [];

    [Fact]
    public async Task Downloads_every_missing_file_checked_and_reports_start_and_progress()
    {
        var (f, manager, _) = await Setup();
        await using var __ = f;
        var manifest = manager.DefaultPackage!.ActiveManifest!;
        var (downloader, failed, progress, started) = Run(manager);

        Assert.Equal(PackageOperationStatus.Succeeded, downloader.Status);
        Assert.Empty(failed);
        Assert.Equal(3, downloader.TotalDownloadCount);
        Assert.Equal(manifest.Bundles.Sum(b => b.Size), downloader.TotalDownloadBytes);
        // Both sides are sorted because files may start in any order when several run in parallel.
        Assert.Equal(manifest.Bundles.Select(b => (b.FileName, b.Size)).Order(), started.Order());
        // The last report must show the end state: 3 of 3 files and all bytes of all bytes.
        Assert.Equal((3, 3, downloader.TotalDownloadBytes, downloader.TotalDownloadBytes), progress[^1]);
        Assert.Equal(manifest.Bundles.Select(b => b.FileName).Order(), CacheFiles(f));
        Assert.All(manifest.Bundles, b => Assert.Equal(b.Hash, ContentHash.OfFile(Path.Combine(f.Cache, PackageFixture.Package, "files", b.FileName))));
        Assert.True(manager.LoadAsset("data/b1/file1.ornis3d").IsValid);

        // A second downloader compares the manifest with the cache again and must find nothing
        // left to fetch.
        Assert.Equal(0, manager.CreateDownloader(5, 3).TotalDownloadCount);
    }

    [Fact]
    public async Task Never_more_than_the_parallel_limit_at_a_time()
    {
        var (f, manager, server) = await Setup(files: 8, size: 20_000);
        await using var __ = f;
        // At this rate a file of about 20 000 bytes takes some 0.2 seconds, long enough for
        // downloads to overlap and for a breach of the limit to show.
        server.Faults.Add(new FaultRule { PathContains = ".bundle", BytesPerSecond = 100_000 });
        var downloader = manager.CreateDownloader(2, 0);
        var peak = 0;
        var inFlight = 0;
        // inFlight only ever grows, so it counts the starts; taking away the completed files
        // leaves those running now. If the third file starts after the first has finished, that is
        // 3 - 1 = 2.
        downloader.FileStarted += (_, _) => peak = Math.Max(peak, ++inFlight - downloader.CurrentDownloadCount);
        downloader.BeginDownload();
        PackageFixture.Pump(manager, downloader);
        Assert.Equal(PackageOperationStatus.Succeeded, downloader.Status);
        Assert.InRange(peak, 1, 2);
    }

    [Fact]
    public async Task When_the_main_host_fails_the_next_attempt_goes_to_the_fallback()
    {
        await using var broken = new PackageFixture();
        var dead = await broken.ServeAsync(new ContentServerOptions { Root = broken.Folder });
        // The rule names no path, so it hits manifest requests too, and Setup's first update fails
        // before its retry reaches the working server.
        dead.Faults.Add(new FaultRule { Status = 503 });
        var (f, manager, server) = await Setup(files: 2, remote: s => new TestRemote(
            PackageFixture.VersionBase(dead.BaseAddress, Version), PackageFixture.VersionBase(s.BaseAddress, Version)));
        await using var __ = f;
        // The manifest update needed its retry; the downloads count their attempts per file.
        var (downloader, failed, _, _) = Run(manager);

        Assert.Equal(PackageOperationStatus.Succeeded, downloader.Status);
        Assert.Empty(failed);
        // Each of the two files is tried once on the dead host and once on the fallback. The
        // failed first attempts are not reported through FileFailed.
        Assert.Equal(2, dead.Requests.Count(r => r.Path.EndsWith(".bundle")));
        Assert.Equal(2, server.Requests.Count(r => r.Path.EndsWith(".bundle")));
    }

    [Fact]
    public async Task Four_failed_attempts_end_the_downloader_with_the_last_error()
    {
        var (f, manager, server) = await Setup(files: 2);
        await using var __ = f;
        var victim = manager.DefaultPackage!.ActiveManifest!.Bundles[1].FileName;
        server.Faults.Add(new FaultRule { PathContains = victim, Status = 500 });
        var remote = (TestRemote)manager.DefaultPackage.Options!.RemoteServices!;

        var started = Environment.TickCount64;
        // Three retries after the first attempt make four requests, which the server's count below
        // confirms.
        var (downloader, failed, _, _) = Run(manager, retries: 3);

        Assert.Equal(PackageOperationStatus.Failed, downloader.Status);
        // Each further attempt waits the retry pause (50 ms in these tests) after the failed one.
        Assert.True(Environment.TickCount64 - started >= 3 * 50, "the attempts did not pause between them");
        // The reported error is that of the last attempt, which went to the fallback address.
        var last = $"Failed to download : {remote.FallbackAddress(victim)} Error : HTTP/1.1 500 Internal Server Error Code : 500";
        // FileFailed comes once per file, after its last attempt, and not once per attempt.
        Assert.Equal([victim + " | " + last], failed);
        Assert.Equal(last, downloader.Error);
        Assert.Equal(4, server.Requests.Count(r => r.Path.EndsWith(victim)));
        Assert.DoesNotContain(victim, CacheFiles(f));

        server.Faults.Clear();
        var again = manager.CreateDownloader(5, 3);
        // A failure is not remembered: a new downloader lists the file again because it is still
        // missing from the cache.
        Assert.Equal([victim], again.FileNames.Where(n => n == victim));
    }

    [Fact]
    public async Task A_corrupted_file_is_rejected_and_fetched_again()
    {
        var (f, manager, server) = await Setup(files: 1);
        await using var __ = f;
        var file = manager.DefaultPackage!.ActiveManifest!.Bundles[0];
        // Times = 1 spoils only the first reply, so the second attempt gets the true bytes.
        server.Faults.Add(new FaultRule { PathContains = file.FileName, Corrupt = true, Times = 1 });

        var (downloader, failed, _, _) = Run(manager);

        Assert.Equal(PackageOperationStatus.Succeeded, downloader.Status);
        Assert.Equal(2, server.Requests.Count(r => r.Path.EndsWith(file.FileName)));
        Assert.Equal(file.Hash, ContentHash.OfFile(Path.Combine(f.Cache, PackageFixture.Package, "files", file.FileName)));
        // The rejected attempt leaves its trace in the log only, since the file did arrive in the
        // end.
        Assert.Contains(f.Logs, l => l.Message.Contains("the SHA-256 of " + file.FileName));
    }

    /// <summary>
    /// With "hang" the body stops while the connection stays open, so only the no-data timeout ends
    /// it; with "cut" the connection itself breaks off.
    /// </summary>
    public static TheoryData<string> Interruptions => new() { "hang", "cut" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public async Task An_interrupted_body_is_resumed_with_a_range_request(string how)
    {
        var (f, manager, server) = await Setup(files: 1, size: 200_000);
        await using var __ = f;
        var file = manager.DefaultPackage!.ActiveManifest!.Bundles[0];
        server.Faults.Add(how == "hang"
            ? new FaultRule { PathContains = file.FileName, HangAfterBytes = 70_000, Times = 1 }
            : new FaultRule { PathContains = file.FileName, CutAfterBytes = 70_000, Times = 1 });

        // The timeout of one second keeps the "hang" case short.
        var downloader = manager.DefaultPackage.CreateDownloader(5, 3, noDataTimeoutSeconds: 1);
        downloader.BeginDownload();
        PackageFixture.Pump(manager, downloader);

        Assert.Equal(PackageOperationStatus.Succeeded, downloader.Status);
        var requests = server.Requests.Where(r => r.Path.EndsWith(file.FileName)).ToList();
        Assert.Equal(2, requests.Count);
        Assert.Null(requests[0].Range);
        // The range must be open-ended, from the bytes already kept to the end. The offset is not
        // pinned to 70 000, as it depends on how much had arrived before the break.
        Assert.Matches(@"^bytes=\d+-$", requests[1].Range);
        Assert.Equal(file.Hash, ContentHash.OfFile(Path.Combine(f.Cache, PackageFixture.Package, "files", file.FileName)));
        if (how == "hang") Assert.Contains(f.Logs, l => l.Message.StartsWith("Web file request timeout : "));
    }

    /// <summary>
    /// Each error page uses up one attempt, so the good file comes with request pages + 1. With 3
    /// retries, three pages are the most that can still succeed: 3 + 1 = 4 requests.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    public async Task An_error_page_sent_as_200_is_never_kept_as_the_front_of_the_file(int pages, int requests)
    {
        var (f, manager, server) = await Setup(files: 1, size: 200_000);
        await using var __ = f;
        var file = manager.DefaultPackage!.ActiveManifest!.Bundles[0];
        server.Faults.Add(new FaultRule { PathContains = file.FileName, Body = "<html><body>Busy, try again later</body></html>", Times = pages });

        var (downloader, failed, _, _) = Run(manager, retries: 3);

        Assert.Equal(PackageOperationStatus.Succeeded, downloader.Status);
        Assert.Empty(failed);
        var asked = server.Requests.Where(r => r.Path.EndsWith(file.FileName)).ToList();
        Assert.Equal(requests, asked.Count);
        // The page is shorter than the bundle and could pass for its beginning. A Range header
        // here would mean that its bytes had been kept and the rest was to be appended to them.
        Assert.All(asked, r => Assert.Null(r.Range));
        Assert.Equal(file.Hash, ContentHash.OfFile(Path.Combine(f.Cache, PackageFixture.Package, "files", file.FileName)));
    }

    /// <summary>Manifests from the content server, bundle files from another server.</summary>
    private sealed class BundlesElsewhere(IRemoteAddressService manifests, string bundleBase) : IRemoteAddressService
    {
        /// <summary>
        /// Only bundle names go to the other server; the manifest and its companions keep their
        /// addresses, so Setup's update still works.
        /// </summary>
        public AddressPair MainAddress(string fileName) => fileName.EndsWith(".bundle") ? new(bundleBase + "/" + fileName, null) : manifests.MainAddress(fileName);

        public AddressPair FallbackAddress(string fileName) => fileName.EndsWith(".bundle") ? new(bundleBase + "/" + fileName, null) : manifests.FallbackAddress(fileName);
    }

    [Fact]
    public async Task A_broken_body_of_unannounced_length_is_fetched_whole_again()
    {
        await using var peer = await HttpPeer.StartAsync();
        var (f, manager, _) = await Setup(files: 1, size: 200_000, remote: s => new BundlesElsewhere(TestRemote.Same(PackageFixture.VersionBase(s.BaseAddress, Version)), peer.BaseUrl));
        await using var __ = f;
        var file = manager.DefaultPackage!.ActiveManifest!.Bundles[0];
        // Takes the true bytes from the served tree, so that the second reply below matches the
        // manifest's hash.
        var bytes = File.ReadAllBytes(Directory.GetFiles(f.Tree, file.FileName, SearchOption.AllDirectories).Single());
        // Without a length the reply goes out chunked, as a proxy might send it; it breaks after 70 000 bytes.
        peer.Map("/" + file.FileName, Replies.Sequence(async context =>
        {
            await context.Response.Body.WriteAsync(bytes.AsMemory(0, 70_000));
            await context.Response.Body.FlushAsync();
            // The pause gives the flushed bytes time to reach the client before the connection is
            // aborted.
            await Task.Delay(100);
            context.Abort();
        }, Replies.Bytes(bytes)));

        var (downloader, failed, _, _) = Run(manager, retries: 3);

        Assert.Equal(PackageOperationStatus.Succeeded, downloader.Status);
        Assert.Empty(failed);
        var asked = peer.Requests.Where(r => r.Path == "/" + file.FileName).ToList();
        Assert.Equal(2, asked.Count);
        // With no announced length the received 70 000 bytes are not resumed from, so the second
        // request must ask for the whole file again.
        Assert.All(asked, r => Assert.False(r.Headers.ContainsKey("Range")));
        Assert.Equal(file.Hash, ContentHash.OfFile(Path.Combine(f.Cache, PackageFixture.Package, "files", file.FileName)));
    }

    [Fact]
    public async Task A_server_copy_shorter_than_the_manifest_says_is_reported_as_a_short_body()
    {
        var (f, manager, server) = await Setup(files: 1, size: 200_000);
        await using var __ = f;
        var file = manager.DefaultPackage!.ActiveManifest!.Bundles[0];
        var remote = (TestRemote)manager.DefaultPackage.Options!.RemoteServices!;
        var served = Directory.GetFiles(f.Tree, file.FileName, SearchOption.AllDirectories).Single();
        var half = file.Size / 2;
        // Shortens the file on the server after the manifest was built and loaded, so the manifest
        // still names the full size.
        using (var stream = File.OpenWrite(served)) stream.SetLength(half);

        var (downloader, failed, _, _) = Run(manager, retries: 3);

        Assert.Equal(PackageOperationStatus.Failed, downloader.Status);
        // The code is 200 because the reply is complete in HTTP terms; only the comparison with
        // the manifest's size shows that half is missing.
        var expected = $"Failed to download : {remote.FallbackAddress(file.FileName)} Error : the body ended after {half} of {file.Size} bytes Code : 200";
        Assert.Equal(expected, downloader.Error);
        Assert.Equal([file.FileName + " | " + expected], failed);
        var asked = server.Requests.Where(r => r.Path.EndsWith(file.FileName)).ToList();
        Assert.Equal(4, asked.Count);
        Assert.All(asked, r => Assert.Null(r.Range));

        // A partial left by an earlier run: a range past the server's copy is refused, one inside it names the copy's
        // length; either way the real cause is reported and the partial is dropped.
        var partial = Path.Combine(f.Cache, PackageFixture.Package, "partial", file.FileName + ".part");
        // The length of the planted partial decides where the range starts. At half + 10 it lies
        // past the end of the server's copy, which answers 416; at 1000 it lies inside, and the
        // 206 reply gives away the total length.
        foreach (var (length, error, code) in new[] { (half + 10, $"the server's file ends after {half} of {file.Size} bytes", 416), (1000L, $"the server's file has {half} bytes, the manifest says {file.Size}", 206) })
        {
            File.WriteAllBytes(partial, new byte[length]);
            // No retries, so the error read below comes from the one request that used the
            // partial.
            var (again, _, _, _) = Run(manager, retries: 0);
            Assert.Matches($@"^Failed to download : \(.*\) Error : {System.Text.RegularExpressions.Regex.Escape(error)} Code : {code}$", again.Error);
            // The partial is emptied, not deleted: the file is still there with length 0.
            Assert.Equal(0, new FileInfo(partial).Length);
        }
    }

    [Fact]
    public async Task A_killed_download_leaves_no_corrupt_cache_file_and_the_next_run_fetches_only_what_is_missing()
    {
        var (f, manager, server) = await Setup(files: 4, size: 60_000);
        await using var __ = f;
        var bundles = manager.DefaultPackage!.ActiveManifest!.Bundles;
        var slow = bundles[3].FileName;
        // At this rate 60 000 bytes take about 1.5 seconds, so the other three files can finish
        // while this one is still under way.
        server.Faults.Add(new FaultRule { PathContains = slow, BytesPerSecond = 40_000 });

        var (first, firstFailed, _, _) = Run(manager, whileRunning: d =>
        {
            var until = Environment.TickCount64 + 10_000;
            // Waits until three files are complete and at least 10 000 bytes of the slow one have
            // arrived, since the byte count includes unfinished files. Cancelling earlier could
            // leave no partial to resume.
            while (d.CurrentDownloadCount < 3 || d.CurrentDownloadBytes < bundles.Take(3).Sum(b => b.Size) + 10_000)
            {
                if (Environment.TickCount64 > until) throw new TimeoutException("the slow file made no progress");
                // Nothing else pumps the manager at this point, so without this call the counters
                // would not advance.
                manager.Update();
                Thread.Sleep(5);
            }
            d.Cancel();
        });

        Assert.Equal(PackageOperationStatus.Failed, first.Status);
        // Cancelling ends the downloader as failed but is not reported as the failure of a file.
        Assert.Empty(firstFailed);
        Assert.Contains("the download was cancelled", first.Error);
        Assert.Equal(bundles.Take(3).Select(b => b.FileName).Order(), CacheFiles(f));
        var partial = Path.Combine(f.Cache, PackageFixture.Package, "partial", slow + ".part");
        // The partial must hold some bytes but not all of them, and it stays out of the "files"
        // folder.
        Assert.InRange(new FileInfo(partial).Length, 1, bundles[3].Size - 1);

        // A new manager (the next launch) over the same cache.
        server.Faults.Clear();
        var next = f.Manager();
        var package = f.Initialized(next, manager.DefaultPackage.Options!.RemoteServices);
        var again = package.CreateDownloader(5, 3);
        Assert.Equal([slow], again.FileNames);
        again.BeginDownload();
        PackageFixture.Pump(next, again);
        Assert.Equal(PackageOperationStatus.Succeeded, again.Status);
        // The Range header shows that the new run went on from the partial left on disk instead of
        // starting over.
        Assert.NotNull(server.Requests.Last(r => r.Path.EndsWith(slow)).Range);
        Assert.Equal(bundles[3].Hash, ContentHash.OfFile(Path.Combine(f.Cache, PackageFixture.Package, "files", slow)));
        Assert.False(File.Exists(partial));
    }

    [Fact]
    public async Task Clearing_the_cache_keeps_exactly_the_files_of_the_active_manifest()
    {
        var (f, manager, _) = await Setup(files: 2);
        await using var __ = f;
        Run(manager);
        var files = Path.Combine(f.Cache, PackageFixture.Package, "files");
        var partial = Path.Combine(f.Cache, PackageFixture.Package, "partial");
        Directory.CreateDirectory(partial);
        // Plants one unknown file in each folder and, below, a partial that belongs to an active
        // bundle. The first two must go and the last must stay, hence the 2 returned.
        File.WriteAllText(Path.Combine(files, "old_0123456789abcdef.bundle"), "old");
        File.WriteAllText(Path.Combine(partial, "old_0123456789abcdef.bundle.part"), "old");
        File.WriteAllText(Path.Combine(partial, manager.DefaultPackage!.ActiveManifest!.Bundles[0].FileName + ".part"), "resumable");

        Assert.Equal(2, manager.DefaultPackage.ClearUnusedCacheFiles());
        Assert.Equal(manager.DefaultPackage.ActiveManifest.Bundles.Select(b => b.FileName).Order(), CacheFiles(f));
        Assert.Single(Directory.GetFiles(partial));
        Assert.True(manager.LoadAsset("data/b0/file0.ornis3d").IsValid);
    }

    [Fact]
    public async Task A_corrupt_partial_file_left_behind_is_not_trusted()
    {
        var (f, manager, _) = await Setup(files: 1);
        await using var __ = f;
        var file = manager.DefaultPackage!.ActiveManifest!.Bundles[0];
        var partial = Path.Combine(f.Cache, PackageFixture.Package, "partial", file.FileName + ".part");
        Directory.CreateDirectory(Path.GetDirectoryName(partial)!);
        // A thousand zero bytes stand where the bundle's beginning should be. If they were kept,
        // the finished file would fail its SHA-256, so the downloader has to end up with the true
        // bytes.
        File.WriteAllBytes(partial, new byte[1000]);

        var (downloader, _, _, _) = Run(manager);

        Assert.Equal(PackageOperationStatus.Succeeded, downloader.Status);
        Assert.Equal(file.Hash, ContentHash.OfFile(Path.Combine(f.Cache, PackageFixture.Package, "files", file.FileName)));
    }

    [Fact]
    public async Task A_file_checked_against_one_manifest_is_checked_again_against_the_next()
    {
        var (f, manager, server) = await Setup(files: 1);
        await using var __ = f;
        Run(manager);
        // This load makes the manager check the file against the current manifest; that result
        // must not carry over to the next one.
        Assert.True(manager.LoadAsset("data/b0/file0.ornis3d").IsValid);

        // The next version names the same file with the same size but another SHA-256.
        var package = manager.DefaultPackage!;
        // Writing the active manifest out and parsing it again gives a separate copy, so the edits
        // below do not touch the one in use.
        var next = PackageManifest.Parse(package.ActiveManifest!.ToBytes(), PackageFixture.Package, Version);
        next.PackageVersion = "u37.0.19";
        // Has the length of a SHA-256 in hex but not the file's real value, while the size stays
        // the same.
        next.Bundles[0].Hash = new string('a', 64);
        var text = System.Text.Encoding.UTF8.GetString(next.ToBytes());
        // No such version was built, so the server is told to answer these two names with prepared
        // bodies. The hash is taken from the same bytes that are served as the manifest.
        server.Faults.Add(new FaultRule { PathContains = PackageFileName.Manifest(PackageFixture.Package, "u37.0.19"), Body = text });
        server.Faults.Add(new FaultRule { PathContains = PackageFileName.ManifestHash(PackageFixture.Package, "u37.0.19"), Body = ContentHash.Of(System.Text.Encoding.UTF8.GetBytes(text)) });
        var update = package.UpdateManifestAsync("u37.0.19", true, 5);
        PackageFixture.Pump(manager, update);
        Assert.Equal(PackageOperationStatus.Succeeded, update.Status);

        var load = manager.LoadAsset("data/b0/file0.ornis3d");
        Assert.False(load.IsValid);
        Assert.Contains("does not match the manifest's size and SHA-256", load.Error);
        // The cached file no longer matches the active manifest, so it counts as missing and is
        // listed for download again.
        Assert.Equal([next.Bundles[0].FileName], package.CreateDownloader(5, 3).FileNames);
    }

    /// <summary>Gives the manifest's addresses and throws for every bundle file, as a broken plug-in would.</summary>
    private sealed class BrokenRemote(IRemoteAddressService inner) : IRemoteAddressService
    {
        public AddressPair MainAddress(string fileName) => fileName.EndsWith(".bundle") ? throw new InvalidOperationException("no address") : inner.MainAddress(fileName);

        /// <summary>
        /// Goes through MainAddress, so a bundle's fallback address throws as well and no attempt
        /// can get through.
        /// </summary>
        public AddressPair FallbackAddress(string fileName) => MainAddress(fileName);
    }

    [Theory]
    [InlineData("throwing callbacks")]
    [InlineData("throwing address service")]
    public async Task The_downloader_ends_whatever_its_plug_ins_throw(string how)
    {
        var (f, manager, server) = await Setup(files: 1, remote: how == "throwing address service"
            ? s => new BrokenRemote(TestRemote.Same(PackageFixture.VersionBase(s.BaseAddress, Version)))
            : null);
        await using var __ = f;
        // Cut bodies count some bytes first, so progress is reported before the file fails.
        server.Faults.Add(new FaultRule { PathContains = ".bundle", CutAfterBytes = 1000 });
        // One retry, so each file gets two attempts.
        var downloader = manager.CreateDownloader(5, 1);
        var (failedCalls, progressCalls) = (0, 0);
        downloader.FileFailed += (_, _) =>
        {
            // Counts before throwing, so the check below still sees a call that ended in an
            // exception.
            failedCalls++;
            if (how == "throwing callbacks") throw new InvalidOperationException("dialog gone");
        };
        downloader.ProgressChanged += (_, _, _, _) =>
        {
            progressCalls++;
            if (how == "throwing callbacks") throw new InvalidOperationException("progress bar gone");
        };
        downloader.BeginDownload();

        // The limit turns a downloader that never ends into a failed test after 5 seconds.
        PackageFixture.Pump(manager, downloader, maxMilliseconds: 5_000);
        Assert.Equal(PackageOperationStatus.Failed, downloader.Status);
        // An exception from the handler must not bring on a second report for the same file.
        Assert.Equal(1, failedCalls);
        if (how == "throwing callbacks") Assert.True(progressCalls > 0);
        // Throwing callbacks must not replace the download's own error, which names the URL; a
        // throwing address service has no URL to name, so its message is the error.
        Assert.Contains(how == "throwing callbacks" ? "URL : (http://127.0.0.1:" : "no address", downloader.Error);
    }

    /// <summary>
    /// Each row pairs a kind of wrong reply with a piece of the error it must cause: 10 bytes more
    /// than the manifest's size, only 100 bytes, or a 204 without a body.
    /// </summary>
    public static TheoryData<string, string> WrongBodies => new()
    {
        { "oversized", "is larger than the expected" },
        { "truncated", "the body ended after 100 of" },
        { "empty-204", "Code : 204" },
    };

    [Theory]
    [MemberData(nameof(WrongBodies))]
    public async Task Bodies_of_the_wrong_size_are_failed_attempts(string kind, string text)
    {
        var (f, manager, server) = await Setup(files: 1);
        await using var __ = f;
        var file = manager.DefaultPackage!.ActiveManifest!.Bundles[0];
        server.Faults.Add(kind switch
        {
            "oversized" => new FaultRule { PathContains = file.FileName, Body = new string('x', (int)file.Size + 10) },
            "truncated" => new FaultRule { PathContains = file.FileName, Body = new string('x', 100) },
            _ => new FaultRule { PathContains = file.FileName, Status = 204 },
        });

        // With no retries the first bad body is final, so exactly one failure is reported.
        var (downloader, failed, _, _) = Run(manager, retries: 0);

        Assert.Equal(PackageOperationStatus.Failed, downloader.Status);
        Assert.Contains(text, Assert.Single(failed));
        // A body of the wrong size must not reach the folder of finished files.
        Assert.Empty(CacheFiles(f));
    }

    /// <summary>
    /// Bundle names become the last part of cache paths. A separator, "..", a drive prefix, an
    /// empty name or a NUL character must be refused, because such a name could point outside the
    /// folder or name no file at all. Dots inside a name are fine, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData("../escape.bundle", false)]
    [InlineData("..", false)]
    [InlineData("a/b.bundle", false)]
    [InlineData("a\\b.bundle", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:evil", false)]
    [InlineData("", false)]
    [InlineData("name\u0000.bundle", false)]
    [InlineData("text_85de7588619fddc4.bundle", true)]
    [InlineData("DefaultPackage_u37.0.18.manifest.json", true)]
    public void File_names_from_the_network_must_be_one_plain_name(string name, bool safe) =>
        Assert.Equal(safe, PackageFileName.IsSafe(name));
}
