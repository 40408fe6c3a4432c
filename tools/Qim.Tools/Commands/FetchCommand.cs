using System.CommandLine;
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
        var baseUrl = new Option<string>("--base") { Description = "Base address of the version, e.g. http://127.0.0.1:8080/app/hotfix/debug/android/u37.0.18/defaultpackage", Required = true };
        var fallback = new Option<string?>("--fallback") { Description = "Base address of the fallback host (default: the same)" };
        var host = new Option<string?>("--host") { Description = "Content host name sent as \"host\" header and matched against the certificate" };
        var version = new Option<string>("--version") { Description = "Package version to fetch", Required = true };
        var cache = new Option<DirectoryInfo>("--cache") { Description = "Cache folder of the manager", Required = true };
        var package = new Option<string>("--package") { Description = "Package name", DefaultValueFactory = _ => "DefaultPackage" };
        var parallel = new Option<int>("--parallel") { Description = "Files at a time", DefaultValueFactory = _ => 5 };
        var retries = new Option<int>("--retries") { Description = "Further attempts per file", DefaultValueFactory = _ => 3 };
        var timeout = new Option<int>("--timeout") { Description = "Seconds without data before an attempt is abandoned", DefaultValueFactory = _ => 60 };
        var trust = new Option<FileInfo?>("--trust") { Description = "Extra trusted root certificate (PEM) for https" };

        var command = new Command("fetch", "Fetch a package version into a cache as the player does, checking every file") { baseUrl, fallback, host, version, cache, package, parallel, retries, timeout, trust };
        command.SetAction((parse, cancel) =>
        {
            var settings = new AssetManagerSettings
            {
                CacheRoot = parse.GetValue(cache)!.FullName,
                PackedRoot = Path.Combine(parse.GetValue(cache)!.FullName, "no-built-in-copy"),
                DownloadNoDataTimeout = TimeSpan.FromSeconds(Math.Max(1, parse.GetValue(timeout))),
            };
            if (parse.GetValue(trust) is { } root) settings.ExtraTrustedRoots.Add(X509CertificateLoader.LoadCertificateFromFile(root.FullName));
            var main = parse.GetValue(baseUrl)!.TrimEnd('/');
            var remote = new FixedRemote(main, parse.GetValue(fallback)?.TrimEnd('/') ?? main, parse.GetValue(host));
            using var manager = new AssetManager(settings);
            var result = Fetch(manager, parse.GetValue(package)!, parse.GetValue(version)!, remote, parse.GetValue(parallel), parse.GetValue(retries), console, cancel);
            return Task.FromResult(result);
        });
        return command;
    }

    private static int Fetch(AssetManager manager, string packageName, string version, IRemoteAddressService remote, int parallel, int retries, IAnsiConsole console, CancellationToken cancel)
    {
        var package = manager.CreatePackage(packageName);
        manager.SetDefaultPackage(package);
        var init = package.InitializeAsync(new PackageInitOptions { PlayMode = PackagePlayMode.Host, RemoteServices = remote });
        if (!Wait(manager, init, cancel)) return 130;
        if (init.Status != PackageOperationStatus.Succeeded) return Fail(console, init.Error);

        var update = package.UpdateManifestAsync(version, saveAsActive: true, timeoutSeconds: 12);
        if (!Wait(manager, update, cancel)) return 130;
        if (update.Status != PackageOperationStatus.Succeeded)
        {
            update = package.UpdateManifestAsync(version, saveAsActive: true, timeoutSeconds: 6);
            if (!Wait(manager, update, cancel) || update.Status != PackageOperationStatus.Succeeded) return Fail(console, update.Error);
        }

        var downloader = package.CreateDownloader(Math.Max(1, parallel), Math.Max(0, retries));
        console.MarkupLine($"{Markup.Escape(packageName)} {Markup.Escape(version)}: {downloader.TotalDownloadCount} files, {downloader.TotalDownloadBytes} bytes to fetch");
        downloader.FileFailed += (name, error) => console.MarkupLine($"[red]failed[/] {Markup.Escape(name)}: {Markup.Escape(error)}");
        downloader.BeginDownload();
        if (!Wait(manager, downloader, cancel))
        {
            downloader.Cancel();
            return 130;
        }
        if (downloader.Status != PackageOperationStatus.Succeeded) return Fail(console, downloader.Error);
        console.MarkupLine($"[green]done[/]: {downloader.CurrentDownloadCount} files, {downloader.CurrentDownloadBytes} bytes");
        return 0;
    }

    private static bool Wait(AssetManager manager, Qim.Engine.Frames.AsyncOperation operation, CancellationToken cancel) =>
        manager.RunUntilDone(operation, cancel: cancel);

    private static int Fail(IAnsiConsole console, string? error)
    {
        console.MarkupLine($"[red]fetch failed:[/] {Markup.Escape(error ?? "unknown error")}");
        return 1;
    }

    private sealed class FixedRemote(string main, string fallback, string? host) : IRemoteAddressService
    {
        public AddressPair MainAddress(string fileName) => new(main + "/" + fileName, host);

        public AddressPair FallbackAddress(string fileName) => new(fallback + "/" + fileName, host);
    }
}
