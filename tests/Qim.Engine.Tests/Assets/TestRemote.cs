using Qim.Engine.Assets;

namespace Qim.Engine.Tests.Assets;

/// <summary>The tests' own remote-address service: base addresses and host names for the main and the fallback pair.</summary>
internal sealed class TestRemote(string mainBase, string fallbackBase, string? mainHost = null, string? fallbackHost = null) : IRemoteAddressService
{
    /// <summary>Both pairs the same, as the start-up road makes them by default.</summary>
    public static TestRemote Same(string baseAddress, string? host = null) => new(baseAddress, baseAddress, host, host);

    public AddressPair MainAddress(string fileName) => new(mainBase + "/" + fileName, mainHost);

    public AddressPair FallbackAddress(string fileName) => new(fallbackBase + "/" + fileName, fallbackHost);
}
