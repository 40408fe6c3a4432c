/*
 * Fills a package cache from a content host by driving the engine's AssetManager, and reports the
 * result as an exit code. Create declares the options, prepares the cache folder, the settings and
 * a FixedRemote, and passes them to Fetch. Fetch initialises the package, updates the manifest,
 * drops corrupt cached files and downloads what is missing, in that order, since each step builds
 * on the one before. The operations advance through the manager's RunUntilDone, called by Wait and
 * WaitWithProgress.
 */
using System.CommandLine;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Qim.Engine.Assets;
using Spectre.Console;

namespace Qim.Tools.Commands;

/// <summary>
/// `fetch`: updates a package cache from a content host exactly as the player's asset manager does (manifest with one
/// retry, then every missing file checked against it), to check a deployment or to fill a device cache ahead of time.
/// </summary>
internal static class FetchCommand
{
    public static Command Create(IAnsiConsole console)
    {
        var baseUrl = new Option<string>("--base") { Description = "Base address of the version, e.g. http://127.0.0.1:8080/app/hotfix/debug/android/u37.0.18/defaultpackage", Required = true, HelpName = "URL" }.WebAddress();
        var fallback = new Option<string?>("--fallback") { Description = "Base address of the fallback host (default: the same)", HelpName = "URL" }.WebAddress();
        var host = new Option<string?>("--host") { Description = "Content host name sent as \"host\" header and matched against the certificate" };
        var version = new Option<string>("--version") { Description = "Package version to fetch", Required = true };
        var cache = new Option<DirectoryInfo>("--cache") { Description = "Cache folder of the manager", Required = true, HelpName = "DIR" };
        // The same name that a package definition takes when it gives none.
        var package = new Option<string>("--package") { Description = "Package name", DefaultValueFactory = _ => "DefaultPackage" };
        var parallel = new Option<int>("--parallel") { Description = "Files at a time, 1 to 64", DefaultValueFactory = _ => 5 }.InRange(1, 64);
        var retries = new Option<int>("--retries") { Description = "Further attempts per file, 0 to 100", DefaultValueFactory = _ => 3 }.InRange(0, 100);
        var timeout = new Option<int>("--timeout") { Description = "Seconds without data before an attempt is abandoned, 1 to 86400", DefaultValueFactory = _ => 60 }.InRange(1, 86400, " seconds");
        var trust = new Option<FileInfo?>("--trust") { Description = "Extra trusted root certificate (PEM) for https", HelpName = "root.pem" }.ExistingFile();

        var command = new Command("fetch", "Fetch a package version into a cache as the player does, checking every file") { baseUrl, fallback, host, version, cache, package, parallel, retries, timeout, trust };
        command.SetAction((parse, cancel) =>
        {
            // Tried before anything else, so an unusable folder is reported as a bad option, with
            // exit code 2, and not as a failed fetch.
            try { Directory.CreateDirectory(parse.GetValue(cache)!.FullName); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                console.MarkupLine($"[red]--cache {Markup.Escape(parse.GetValue(cache)!.FullName)} cannot be used:[/] {Markup.Escape(e.Message)}");
                return Task.FromResult(2);
            }
            // PackedRoot names a subfolder that this command does not create, so no built-in copy
            // is expected to stand in for a download.
            var settings = new AssetManagerSettings
            {
                CacheRoot = parse.GetValue(cache)!.FullName,
                PackedRoot = Path.Combine(parse.GetValue(cache)!.FullName, "no-built-in-copy"),
                DownloadNoDataTimeout = TimeSpan.FromSeconds(parse.GetValue(timeout)),
            };
            // The extra root has to be in the settings before the manager is constructed from
            // them.
            if (parse.GetValue(trust) is { } root)
            {
                try { settings.ExtraTrustedRoots.Add(X509CertificateLoader.LoadCertificateFromFile(root.FullName)); }
                catch (CryptographicException e)
                {
                    console.MarkupLine($"[red]--trust {Markup.Escape(root.FullName)}: not a certificate:[/] {Markup.Escape(e.Message)}");
                    return Task.FromResult(2);
                }
            }
            // Trailing slashes go because FixedRemote joins base and file name with its own '/';
            // without a fallback both addresses are the same.
            var main = parse.GetValue(baseUrl)!.TrimEnd('/');
            var remote = new FixedRemote(main, parse.GetValue(fallback)?.TrimEnd('/') ?? main, parse.GetValue(host));
            // Fetch blocks until it is finished and only its result is wrapped in a task. If it
            // were made asynchronous without awaiting it here, the manager would be disposed while
            // still in use.
            using var manager = new AssetManager(settings);
            var result = Fetch(manager, parse.GetValue(package)!, parse.GetValue(version)!, remote, parse.GetValue(parallel), parse.GetValue(retries), console, cancel);
            return Task.FromResult(result);
        });
        return command;
    }

    /// <summary>
    /// Returns the process exit code: 0 when everything is in the cache, 1 through Fail, and 130,
    /// the usual shell code for an interrupt, when a wait is cancelled during initialisation, the
    /// first manifest attempt or the download.
    /// </summary>
    private static int Fetch(AssetManager manager, string packageName, string version, IRemoteAddressService remote, int parallel, int retries, IAnsiConsole console, CancellationToken cancel)
    {
        var package = manager.CreatePackage(packageName);
        manager.SetDefaultPackage(package);
        var init = package.InitializeAsync(new PackageInitOptions { PlayMode = PackagePlayMode.Host, RemoteServices = remote });
        // The wait is checked before Status, because a cancelled operation has not reached its
        // final status.
        if (!Wait(manager, init, cancel)) return 130;
        if (init.Status != PackageOperationStatus.Succeeded) return Fail(console, init.Error);

        var update = package.UpdateManifestAsync(version, saveAsActive: true, timeoutSeconds: 12);
        if (!Wait(manager, update, cancel)) return 130;
        if (update.Status != PackageOperationStatus.Succeeded)
        {
            // A second, shorter attempt. It replaces the variable, so the error shown is that of
            // the last attempt.
            update = package.UpdateManifestAsync(version, saveAsActive: true, timeoutSeconds: 6);
            if (!Wait(manager, update, cancel) || update.Status != PackageOperationStatus.Succeeded) return Fail(console, update.Error);
        }

        // A deployment check must not take a file of the right size for a good one: cached files are hashed now.
        foreach (var name in package.DropCorruptCachedFiles())
            console.MarkupLine($"[yellow]cached {Markup.Escape(name)} does not match the manifest's SHA-256: fetching it again[/]");
        // Created after the corrupt files are dropped, so that they count among the files to fetch
        // and appear in the totals.
        var downloader = package.CreateDownloader(parallel, retries);
        console.MarkupLine($"{Markup.Escape(packageName)} {Markup.Escape(version)}: {downloader.TotalDownloadCount} files, {downloader.TotalDownloadBytes} bytes to fetch");
        var failures = new List<string>();
        // Subscribed before BeginDownload, so that an early failure is not missed.
        downloader.FileFailed += (name, error) => failures.Add($"[red]failed[/] {Markup.Escape(name)}: {Markup.Escape(error)}");
        downloader.BeginDownload();
        // With nothing to fetch there is no progress to draw, but the downloader must still run to
        // reach the final status read below.
        var finished = downloader.TotalDownloadCount == 0 ? Wait(manager, downloader, cancel) : WaitWithProgress(manager, downloader, packageName, console, cancel);
        // Printed after the progress display, which owns the console while it runs.
        foreach (var line in failures) console.MarkupLine(line);
        if (!finished)
        {
            downloader.Cancel();
            return 130;
        }
        // The failure lines are for the reader only; the exit code follows the downloader's
        // overall status.
        if (downloader.Status != PackageOperationStatus.Succeeded) return Fail(console, downloader.Error);
        console.MarkupLine($"[green]done[/]: {downloader.CurrentDownloadCount} files, {downloader.CurrentDownloadBytes} bytes");
        return 0;
    }

    /// <summary>
    /// Runs the downloader to its end with a progress bar on a terminal, or a progress line every few seconds when the
    /// output goes to a log; false when cancelled.
    /// </summary>
    private static bool WaitWithProgress(AssetManager manager, PackageDownloader downloader, string packageName, IAnsiConsole console, CancellationToken cancel)
    {
        // At least 1, because it is the divisor of the percentage and the maximum of the bar;
        // missing files that are all empty would give 0.
        var total = Math.Max(1, downloader.TotalDownloadBytes);
        if (!console.Profile.Capabilities.Interactive || !console.Profile.Capabilities.Ansi)
        {
            var nextLine = Environment.TickCount64 + 2_000;
            // False means either that one step has passed or that the run was cancelled, so the
            // token is tested first in the body. The loop needs no sleep of its own, as
            // RunUntilDone uses up the step.
            while (!manager.RunUntilDone(downloader, ProgressStep, cancel))
            {
                if (cancel.IsCancellationRequested) return false;
                if (Environment.TickCount64 < nextLine) continue;
                nextLine += 2_000;
                var bytes = downloader.CurrentDownloadBytes;
                // Whole-number division rounds down: 1500 of 4000 bytes shows as 37%.
                console.MarkupLine($"{Markup.Escape(packageName)}: {bytes} of {total} bytes ({100 * bytes / total}%)");
            }
            return true;
        }
        return console.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new DownloadedColumn(), new TransferSpeedColumn(), new RemainingTimeColumn())
            .Start(progress =>
            {
                var task = progress.AddTask(Markup.Escape(packageName), maxValue: total);
                while (!manager.RunUntilDone(downloader, ProgressStep, cancel))
                {
                    if (cancel.IsCancellationRequested) return false;
                    task.Value = downloader.CurrentDownloadBytes;
                }
                // The loop ends without a last update, so the final count is set here; otherwise
                // the bar would stop at the value of the previous step.
                task.Value = downloader.CurrentDownloadBytes;
                return true;
            });
    }

    /// <summary>
    /// Sets how often both loops regain control to refresh the display and notice a cancel; a
    /// longer step makes both slower to react.
    /// </summary>
    private static readonly TimeSpan ProgressStep = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Passes no step, so callers take false to mean cancelled, not merely unfinished.
    /// </summary>
    private static bool Wait(AssetManager manager, Qim.Engine.Frames.AsyncOperation operation, CancellationToken cancel) =>
        manager.RunUntilDone(operation, cancel: cancel);

    /// <summary>
    /// Returns the exit code so that a caller can report and leave in one statement; a null error
    /// is shown as "unknown error".
    /// </summary>
    private static int Fail(IAnsiConsole console, string? error)
    {
        console.MarkupLine($"[red]fetch failed:[/] {Markup.Escape(error ?? "unknown error")}");
        return 1;
    }

    /// <summary>
    /// Puts every file directly under one fixed base, which therefore has to include the version's
    /// folder. The host name goes with both addresses, and is null when --host is not given.
    /// </summary>
    private sealed class FixedRemote(string main, string fallback, string? host) : IRemoteAddressService
    {
        public AddressPair MainAddress(string fileName) => new(main + "/" + fileName, host);

        public AddressPair FallbackAddress(string fileName) => new(fallback + "/" + fileName, host);
    }
}
