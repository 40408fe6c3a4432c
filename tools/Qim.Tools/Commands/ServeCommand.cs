using System.CommandLine;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using Qim.Tools.Building;
using Qim.Tools.Serving;
using Spectre.Console;

namespace Qim.Tools.Commands;

/// <summary>`serve`: the content tree and the version server on 127.0.0.1 until interrupted.</summary>
internal static class ServeCommand
{
    public static Command Create(IAnsiConsole console)
    {
        var root = new Option<DirectoryInfo>("--root") { Description = "Content tree to serve (the output of build)", Required = true };
        var port = new Option<int>("--port") { Description = "Port on 127.0.0.1 (0 picks a free one)", DefaultValueFactory = _ => ContentServerOptions.DefaultPort };
        var host = new Option<string?>("--host") { Description = "Serve only requests whose \"host\" header names this host" };
        var versions = new Option<FileInfo?>("--versions") { Description = "Version list the version server answers from (default: versions.json in the root)" };
        var faults = new Option<FileInfo?>("--faults") { Description = "JSON list of fault rules (status, hang, slow or cut bodies, corrupted bytes)" };
        var certificate = new Option<FileInfo?>("--cert") { Description = "Serve https with this certificate (PEM); needs --cert-key" };
        var certificateKey = new Option<FileInfo?>("--cert-key") { Description = "Private key (PEM) of --cert" };

        var command = new Command("serve", "Serve the content tree and the version request on 127.0.0.1") { root, port, host, versions, faults, certificate, certificateKey };
        command.SetAction(async (parse, cancel) =>
        {
            var rules = new List<FaultRule>();
            if (parse.GetValue(faults) is { } faultFile)
            {
                try { rules = JsonSerializer.Deserialize<List<FaultRule>>(File.ReadAllBytes(faultFile.FullName), PackageDefinition.Json) ?? []; }
                catch (Exception e) when (e is JsonException or IOException)
                {
                    console.MarkupLine($"[red]cannot read the fault rules:[/] {Markup.Escape(e.Message)}");
                    return 2;
                }
            }
            X509Certificate2? tls = null;
            if (parse.GetValue(certificate) is { } cert)
            {
                if (parse.GetValue(certificateKey) is not { } key)
                {
                    console.MarkupLine("[red]--cert needs --cert-key[/]");
                    return 2;
                }
                using var pem = X509Certificate2.CreateFromPemFile(cert.FullName, key.FullName);
                tls = X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
            }
            await using var server = await ContentServer.StartAsync(new ContentServerOptions
            {
                Certificate = tls,
                Root = parse.GetValue(root)!.FullName,
                Port = parse.GetValue(port),
                Host = parse.GetValue(host),
                VersionListPath = parse.GetValue(versions)?.FullName,
            });
            server.Faults.AddRange(rules);
            console.MarkupLine($"serving [green]{Markup.Escape(parse.GetValue(root)!.FullName)}[/] at [blue]{server.BaseAddress}/[/]");
            console.MarkupLine($"version request: POST {server.BaseAddress}{ContentServer.VersionRequestPath}?cmd=LoadAppHotfix");
            try { await Task.Delay(Timeout.Infinite, cancel); }
            catch (OperationCanceledException) { }
            return 0;
        });
        return command;
    }
}
