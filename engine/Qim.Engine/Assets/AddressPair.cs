namespace Qim.Engine.Assets;

/// <summary>
/// Where one request goes: the address to fetch and, when the address names a mapped server rather than the
/// content host itself, the content host's name, sent as the request's "host" header and matched against
/// the server's certificate.
/// </summary>
public readonly record struct AddressPair(string Url, string? Host)
{
    public bool HasHost => !string.IsNullOrEmpty(Host);

    /// <summary>The form every error text prints: "(url, host)".</summary>
    public override string ToString() => $"({Url}, {Host})";
}
