using System.Diagnostics;

namespace Qim.Testing.Servers;

/// <summary>
/// A real nginx (the Debian package) on a free loopback port, serving one folder for one server name:
/// requests whose "host" header names another host get 404, so the header decides what is served.
/// Runs as a single foreground process with its files in a temporary folder; Dispose ends it by its process id.
/// </summary>
public sealed class NginxServer : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private NginxServer(Process process, string folder, int port, bool https)
    {
        _process = process;
        _folder = folder;
        Port = port;
        BaseAddress = $"{(https ? "https" : "http")}://127.0.0.1:{port}";
    }

    public static string? Executable => ExternalTool.Find("nginx");

    public static bool IsInstalled => Executable is not null;

    public const string MissingText = "nginx is not installed: install the Debian package 'nginx' (apt-get install nginx) to run this test";

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port" (or https), without a trailing slash.</summary>
    public string BaseAddress { get; }

    /// <summary>Starts nginx serving <paramref name="root"/> for <paramref name="serverName"/>, over https when a certificate and key (PEM files) are given.</summary>
    public static NginxServer Start(string root, string serverName, string? certificatePem = null, string? keyPem = null) =>
        Start(root, serverName, certificatePem, keyPem, apiUpstream: null);

    /// <summary>
    /// Starts nginx serving <paramref name="root"/> as static files for <paramref name="serverName"/> and passing every
    /// request under "/api/" to <paramref name="apiUpstream"/> ("http://127.0.0.1:port"), header names with
    /// underscores included (the version request's "app_ver").
    /// </summary>
    public static NginxServer StartWithApi(string root, string serverName, string apiUpstream) =>
        Start(root, serverName, null, null, apiUpstream);

    private static NginxServer Start(string root, string serverName, string? certificatePem, string? keyPem, string? apiUpstream)
    {
        var nginx = Executable ?? throw new InvalidOperationException(MissingText);
        var folder = Directory.CreateTempSubdirectory("qim-nginx-").FullName;
        var https = certificatePem is not null && keyPem is not null;
        for (var tries = 0; ; tries++)
        {
            var port = FreePort.Next();
            File.WriteAllText(Path.Combine(folder, "nginx.conf"), Config(folder, Path.GetFullPath(root), serverName, port, https ? (certificatePem!, keyPem!) : null, apiUpstream));
            var info = new ProcessStartInfo(nginx) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-p", folder, "-c", Path.Combine(folder, "nginx.conf"), "-e", Path.Combine(folder, "error.log") }) info.ArgumentList.Add(a);
            var process = Process.Start(info)!;
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            if (FreePort.WaitUntilListening(port, TimeSpan.FromSeconds(5)) && !process.HasExited) return new NginxServer(process, folder, port, https);
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
            process.Dispose();
            if (tries >= 2)
            {
                var log = File.Exists(Path.Combine(folder, "error.log")) ? File.ReadAllText(Path.Combine(folder, "error.log")) : "";
                throw new InvalidOperationException($"nginx did not start: {log}");
            }
        }
    }

    private static string Config(string folder, string root, string serverName, int port, (string Cert, string Key)? tls, string? apiUpstream)
    {
        var api = apiUpstream is null ? "" : $"location /api/ {{ proxy_pass {apiUpstream}; proxy_set_header Host $http_host; }}";
        var listen = $"listen 127.0.0.1:{port}{(tls is null ? "" : " ssl")}";
        var certificate = tls is { } t ? $"ssl_certificate {t.Cert}; ssl_certificate_key {t.Key};" : "";
        return $$"""
            daemon off;
            master_process off;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log warn;
            events { worker_connections 1024; }
            http {
                access_log off;
                client_body_temp_path {{folder}}/body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;
                default_type application/octet-stream;
                sendfile on;
                tcp_nopush on;
                keepalive_requests 100000;
                underscores_in_headers on;
                server { {{listen}} default_server; server_name _; {{certificate}} return 404; }
                server {
                    {{listen}};
                    server_name {{serverName}};
                    {{certificate}}
                    root {{root}};
                    location / { try_files $uri =404; }
                    {{api}}
                }
            }
            """;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
