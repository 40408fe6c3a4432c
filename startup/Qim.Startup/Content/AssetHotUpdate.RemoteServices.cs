using Qim.Engine.Assets;

namespace Qim;

public static partial class AssetHotUpdate
{
    /// <summary>
    /// Addresses of the package's files on the content host. When the launch configuration maps the content domain
    /// to another address, requests go to that address and carry the domain as their "host" header.
    /// </summary>
    public sealed class RemoteServices : IRemoteAddressService
    {
        private readonly AddressPair _defaultHostServer;
        private readonly AddressPair _fallbackHostServer;

        public RemoteServices(AddressPair defaultHostServer, AddressPair fallbackHostServer)
        {
            _defaultHostServer = FixUrl(defaultHostServer);
            _fallbackHostServer = FixUrl(fallbackHostServer);
        }

        public AddressPair MainAddress(string fileName) => new(_defaultHostServer.Url + "/" + fileName, _defaultHostServer.Host);

        public AddressPair FallbackAddress(string fileName) => new(_fallbackHostServer.Url + "/" + fileName, _fallbackHostServer.Host);

        /// <summary>(base address, mapped address) → (base address with its host name replaced by the mapped one, host name); unchanged without a usable mapping.</summary>
        internal static AddressPair FixUrl(AddressPair url)
        {
            if (string.IsNullOrEmpty(url.Host)) return url;
            string host;
            try { host = new Uri(url.Url, UriKind.Absolute).Host; }
            catch (Exception) { return url; }
            if (string.IsNullOrEmpty(host)) return url;
            return new AddressPair(url.Url.Replace(host, url.Host, StringComparison.Ordinal), host);
        }
    }
}
