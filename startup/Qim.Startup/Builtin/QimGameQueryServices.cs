using Qim.Engine.Assets;

namespace Qim;

/// <summary>A file is built in when the package's copy in the built-in asset folder holds it.</summary>
public sealed class QimGameQueryServices : IBuiltinFileQuery
{
    public bool IsBuiltin(string packageName, string fileName) => QimStreamingAssetsHelper.FileExists(packageName, fileName);
}
