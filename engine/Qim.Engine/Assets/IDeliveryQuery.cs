namespace Qim.Engine.Assets;

/// <summary>Files that reach the device apart from the package (side-loaded); such files are neither fetched nor cached.</summary>
public interface IDeliveryQuery
{
    bool IsDeliveredSeparately(string packageName, string fileName);

    /// <summary>Where such a file lies; asked only for files the first question answered true for.</summary>
    DeliveredFile Locate(string packageName, string fileName);
}
