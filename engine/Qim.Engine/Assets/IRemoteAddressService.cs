namespace Qim.Engine.Assets;

/// <summary>Gives the address pairs of a package file on the content host; attempts alternate between the two.</summary>
public interface IRemoteAddressService
{
    AddressPair MainAddress(string fileName);

    AddressPair FallbackAddress(string fileName);
}
