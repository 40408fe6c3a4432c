namespace Qim.Engine.Assets;

/// <summary>Says whether a package file ships with the app, under the package's built-in root folder.</summary>
public interface IBuiltinFileQuery
{
    bool IsBuiltin(string packageName, string fileName);
}
