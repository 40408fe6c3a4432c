/*
 * Serves a built package of three bundles from a ContentServer and runs the fetch command against
 * it in the test process. InitializeAsync builds before it starts the server and keeps the
 * manifest, from which the tests take expected names, sizes and hashes. Fetch uses the same cache
 * folder on each call, so a second call within a test meets the files that the first one left.
 */
using Qim.Engine.Assets;
using Qim.Tools.Serving;
using Spectre.Console;

namespace Qim.Tools.Tests;

/// <summary>`fetch` against a real content server: what it reports and what it leaves in the cache.</summary>
public sealed class FetchCommandTests : IAsyncLifetime
{
    private readonly ContentFolder _c = new();
    private ContentServer _server = null!;
    private PackageManifest _manifest = null!;

    public async Task InitializeAsync()
    {
        _c.Standard();
        _manifest = _c.Build("u1").Manifest;
        _server = await ContentServer.StartAsync(new ContentServerOptions { Root = _c.Tree });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _c.Dispose();
    }

    private string Cache => Path.Combine(_c.Root, "cache");

    /// <summary>
    /// This repeats the cache layout of the fetch command and has to change with it.
    /// </summary>
    private string Cached(ManifestBundle bundle) => Path.Combine(Cache, "DefaultPackage", "files", bundle.FileName);

    private async Task<(int Code, string Output)> Fetch(bool terminal = false)
    {
        var writer = new StringWriter();
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Out = new AnsiConsoleOutput(writer),
            Ansi = terminal ? AnsiSupport.Yes : AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = terminal ? InteractionSupport.Yes : InteractionSupport.No,
        });
        // A wide console keeps long messages on one line, so wrapping cannot break the text that
        // the tests search for.
        console.Profile.Width = 200;
        var code = await ToolsCommandLine.Create(console)
            .Parse(["fetch", "--base", $"{_server.BaseAddress}/app/hotfix/debug/android/u1/defaultpackage", "--version", "u1", "--cache", Cache])
            .InvokeAsync();
        return (code, writer.ToString());
    }

    [Fact]
    public async Task A_slow_download_shows_a_progress_bar_up_to_the_whole_package()
    {
        // Slowing one bundle keeps the download running long enough for the bar to be drawn.
        _server.Faults.Add(new FaultRule { PathContains = _manifest.Bundles[0].FileName, BytesPerSecond = 2_000 });
        var (code, output) = await Fetch(terminal: true);
        Assert.Equal(0, code);
        Assert.Contains("100%", output);
        Assert.Contains("━", output);
        Assert.Contains($"done: 3 files, {_manifest.Bundles.Sum(b => b.Size)} bytes", output);
    }

    [Fact]
    public async Task A_cached_file_of_the_right_size_and_the_wrong_bytes_is_fetched_again()
    {
        Assert.Equal(0, (await Fetch()).Code);
        var bundle = _manifest.Bundles[1];
        var bytes = File.ReadAllBytes(Cached(bundle));
        // Flipping one bit in the middle leaves the size as it was, so only the hash can reveal
        // the change.
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(Cached(bundle), bytes);

        var (code, output) = await Fetch();

        Assert.Equal(0, code);
        Assert.Contains($"cached {bundle.FileName} does not match the manifest's SHA-256: fetching it again", output);
        // The other two files still match the manifest, so only the damaged one is counted.
        Assert.Contains($"done: 1 files, {bundle.Size} bytes", output);
        Assert.All(_manifest.Bundles, b => Assert.Equal(b.Hash, ContentHash.OfFile(Cached(b))));
    }
}
