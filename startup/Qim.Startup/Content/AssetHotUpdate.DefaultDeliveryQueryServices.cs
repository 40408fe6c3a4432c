using Qim.Engine.Assets;

namespace Qim;

public static partial class AssetHotUpdate
{
    /// <summary>No file of the package reaches the device apart from it.</summary>
    public sealed class DefaultDeliveryQueryServices : IDeliveryQuery
    {
        public bool IsDeliveredSeparately(string packageName, string fileName) => false;

        public DeliveredFile Locate(string packageName, string fileName) => throw new NotImplementedException();
    }
}
