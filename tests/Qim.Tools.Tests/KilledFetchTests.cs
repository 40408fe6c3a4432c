/*
 * Runs fetch as a separate process, kills it in the middle of a download and checks that a second
 * fetch over the same cache completes the package. Four bundles are served and the last is slowed
 * down, so that the kill lands while it is partly written. The second run uses the same arguments
 * but stays in the test process, and the server's request log shows what it asked for.
 */
using System.Diagnostics;
using Qim.Engine.Assets;
using Qim.Tools.Serving;

namespace Qim.Tools.Tests;

/// <summary>A fetch whose process is killed mid-download, and the next fetch over the same cache.</summary>
public sealed class KilledFetchTests
{
    [Fact]
    public async Task A_killed_process_leaves_only_checked_files_and_the_next_run_fetches_only_what_is_missing()
    {
        using var c = new ContentFolder();
        // Sizes run from 50,000 to 50,003 bytes, with a different letter in each file. Compression
        // is off below, because a repeated letter would shrink to almost nothing and leave no time
        // for the kill.
        for (var i = 0; i < 4; i++) c.Write($"data/b{i}/f.ornis3d", new string((char)('a' + i), 50_000 + i));
        c.Define(new Building.PackageDefinition
        {
            Bundles = Enumerable.Range(0, 4).Select(i => new Building.BundleDefinition { Name = $"b{i}", Folder = $"data/b{i}", Compress = false }).ToList(),
        });
        var manifest = c.Build("u1").Manifest;
        var slow = manifest.Bundles[3];
        await using var server = await ContentServer.StartAsync(new ContentServerOptions { Root = c.Tree });
        // About 50,000 bytes at 20,000 per second take some two and a half seconds, which is the
        // window for the kill.
        server.Faults.Add(new FaultRule { PathContains = slow.FileName, BytesPerSecond = 20_000 });
        var cache = Path.Combine(c.Root, "cache");
        var files = Path.Combine(cache, "DefaultPackage", "files");
        var partial = Path.Combine(cache, "DefaultPackage", "partial", slow.FileName + ".part");
        string[] args = ["fetch", "--base", $"{server.BaseAddress}/app/hotfix/debug/android/u1/defaultpackage", "--version", "u1", "--cache", cache];

        var tool = typeof(ToolsCommandLine).Assembly.Location;
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { tool }.Concat(args)) info.ArgumentList.Add(a);
        var log = new System.Text.StringBuilder();
        using (var process = Process.Start(info)!)
        {
            // Both pipes are read all the time, since a full pipe would block the child. The two
            // handlers can run at once, so the lock guards the StringBuilder.
            process.OutputDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var until = Environment.TickCount64 + 30_000;
            while (!(File.Exists(partial) && new FileInfo(partial).Length > 5_000))
            {
                // A child that has exited, or 30 seconds without progress, fails the test with its
                // log instead of looping on.
                Assert.True(Environment.TickCount64 < until && !process.HasExited, "the fetch did not reach the slow file: " + log);
                Thread.Sleep(20);
            }
            process.Kill();
            // Waiting for the exit makes sure that the child writes nothing more while the files
            // are checked.
            await process.WaitForExitAsync();
        }

        Assert.Equal(manifest.Bundles.Take(3).Select(b => b.FileName).Order(), Directory.GetFiles(files).Select(f => Path.GetFileName(f)).Order());
        Assert.All(manifest.Bundles.Take(3), b => Assert.Equal(b.Hash, ContentHash.OfFile(Path.Combine(files, b.FileName))));
        Assert.InRange(new FileInfo(partial).Length, 1, slow.Size - 1);

        server.Faults.Clear();
        // The count marks where the second run begins in the request log, so Skip leaves out the
        // first run's requests.
        var before = server.Requests.Count;
        var output = new StringWriter();
        var console = Spectre.Console.AnsiConsole.Create(new Spectre.Console.AnsiConsoleSettings { Out = new Spectre.Console.AnsiConsoleOutput(output) });
        Assert.Equal(0, await ToolsCommandLine.Create(console).Parse(args).InvokeAsync());

        var again = server.Requests.Skip(before).Where(r => r.Path.EndsWith(".bundle")).ToList();
        var resumed = Assert.Single(again);
        Assert.EndsWith(slow.FileName, resumed.Path);
        // A Range header shows that the run continued the partial file instead of starting from
        // its first byte.
        Assert.NotNull(resumed.Range);
        Assert.Contains("1 files", output.ToString());
        Assert.Equal(slow.Hash, ContentHash.OfFile(Path.Combine(files, slow.FileName)));
        Assert.False(File.Exists(partial));
    }
}
