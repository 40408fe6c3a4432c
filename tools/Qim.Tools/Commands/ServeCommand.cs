/*
 * Turns the `serve` command line into a running ContentServer and keeps it up until the command is
 * cancelled. The inputs are checked first, in the order fault rules, certificate with key, version
 * list; a failure there prints one red line and returns 2 before a port is opened. Then the server
 * starts, receives the fault rules, and its addresses are printed. Cancellation is the normal end:
 * the wait is broken off, the action returns 0 and the server is disposed on the way out.
 */
using System.CommandLine;
using System.Security.Cryptography;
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
        // The option objects are also the keys the action reads values with, so a new option has
        // to be added to the command's initializer as well as queried through parse.GetValue.
        var root = new Option<DirectoryInfo>("--root") { Description = "Content tree to serve (the output of build)", Required = true, HelpName = "DIR" }.ExistingFolder();
        var port = new Option<int>("--port") { Description = "Port on 127.0.0.1 (0 picks a free one)", DefaultValueFactory = _ => 8080 }.InRange(0, 65535);
        var host = new Option<string?>("--host") { Description = "Serve only requests whose \"host\" header names this host" };
        var versions = new Option<FileInfo?>("--versions") { Description = "Version list the version server answers from (default: versions.json in the root)", HelpName = "versions.json" }.ExistingFile();
        var faults = new Option<FileInfo?>("--faults") { Description = "JSON list of fault rules (status, hang, slow or cut bodies, corrupted bytes)", HelpName = "faults.json" }.ExistingFile();
        var certificate = new Option<FileInfo?>("--cert") { Description = "Serve https with this certificate (PEM); needs --cert-key", HelpName = "cert.pem" }.ExistingFile();
        var certificateKey = new Option<FileInfo?>("--cert-key") { Description = "Private key (PEM) of --cert", HelpName = "key.pem" }.ExistingFile();

        var command = new Command("serve", "Serve the content tree and the version request on 127.0.0.1") { root, port, host, versions, faults, certificate, certificateKey };
        command.SetAction(async (parse, cancel) =>
        {
            var rules = new List<FaultRule>();
            if (parse.GetValue(faults) is { } faultFile)
            {
                // A file holding only the JSON literal null deserializes to null, which ?? []
                // turns into an empty rule list.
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
                // The parser sees two independent options, so the rule that a certificate needs
                // its key is enforced here.
                if (parse.GetValue(certificateKey) is not { } key)
                {
                    console.MarkupLine("[red]--cert needs --cert-key[/]");
                    return 2;
                }
                try
                {
                    // A key loaded from PEM is held only in memory, which the Windows TLS stack
                    // does not accept for a server. Exporting to PKCS#12 and loading that again
                    // gives a certificate it can use on its own, so the PEM one can be disposed.
                    using var pem = X509Certificate2.CreateFromPemFile(cert.FullName, key.FullName);
                    tls = X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
                }
                catch (Exception e) when (e is CryptographicException or IOException)
                {
                    console.MarkupLine($"[red]cannot read the certificate {Markup.Escape(cert.FullName)} with its key:[/] {Markup.Escape(e.Message)}");
                    return 2;
                }
            }
            // The server reads the list at every request; read once now, so a broken one is refused at start.
            var versionList = parse.GetValue(versions)?.FullName ?? Path.Combine(parse.GetValue(root)!.FullName, VersionList.FileName);
            // Only success or failure matters, so the result is dropped. The default path above
            // has to stay the same as the one ContentServer uses when VersionListPath is null, or
            // this would check a different file from the one served.
            try { VersionList.Read(versionList); }
            catch (Exception e) when (e is BuildException or IOException or UnauthorizedAccessException)
            {
                console.MarkupLine($"[red]cannot read the version list:[/] {Markup.Escape(e.Message)}");
                return 2;
            }
            ContentServer server;
            try
            {
                server = await ContentServer.StartAsync(new ContentServerOptions
                {
                    Certificate = tls,
                    Root = parse.GetValue(root)!.FullName,
                    Port = parse.GetValue(port),
                    Host = parse.GetValue(host),
                    VersionListPath = parse.GetValue(versions)?.FullName,
                });
            }
            catch (IOException e)
            {
                // Kestrel's bind failure: the port is taken or cannot be used.
                console.MarkupLine($"[red]cannot listen on 127.0.0.1:{parse.GetValue(port)}:[/] {Markup.Escape(e.InnerException?.Message ?? e.Message)}");
                return 2;
            }
            await using var _ = server;
            // The server is already answering by now; FaultSet takes its lock for the change.
            server.Faults.AddRange(rules);
            // BaseAddress carries the port really bound, so with --port 0 this line is where the
            // user learns it.
            console.MarkupLine($"serving [green]{Markup.Escape(parse.GetValue(root)!.FullName)}[/] at [blue]{server.BaseAddress}/[/]");
            console.MarkupLine($"version request: POST {server.BaseAddress}{ContentServer.VersionRequestPath}?cmd=LoadAppHotfix");
            try { await Task.Delay(Timeout.Infinite, cancel); }
            catch (OperationCanceledException) { }
            return 0;
        });
        return command;
    }
}
