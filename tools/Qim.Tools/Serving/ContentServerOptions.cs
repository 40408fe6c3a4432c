using System.Security.Cryptography.X509Certificates;

namespace Qim.Tools.Serving;

public sealed class ContentServerOptions
{
    /// <summary>The port `serve` listens on unless told otherwise; the player's built-in addresses name it too.</summary>
    public const int DefaultPort = 8787;

    /// <summary>The content tree to serve (the build's output folder).</summary>
    public required string Root { get; init; }

    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Serve https with this certificate (with its private key) instead of http.</summary>
    public X509Certificate2? Certificate { get; init; }

    /// <summary>When set, only requests whose "host" header names this host are served; others get 404.</summary>
    public string? Host { get; init; }

    /// <summary>The version list the version server answers from; default "versions.json" in the root, read at each request.</summary>
    public string? VersionListPath { get; init; }
}
