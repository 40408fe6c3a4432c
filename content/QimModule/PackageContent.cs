using Qim.Engine.Assets;

namespace QimModule;

/// <summary>What the game reads from the content package it was started from.</summary>
public static class PackageContent
{
    /// <summary>The running package's version, or null when the game runs without one (a scene opened directly).</summary>
    public static string? Version =>
        AssetSystem.IsInitialized && AssetSystem.Manager.DefaultPackage is { Version.Length: > 0 } package ? package.Version : null;

    /// <summary>The bytes of a text asset of the running package, or null when there is no package or no such asset.</summary>
    public static byte[]? ReadBytes(string assetPath)
    {
        if (!AssetSystem.IsInitialized || AssetSystem.Manager.DefaultPackage is not { } package || !package.HasAsset(assetPath)) return null;
        return package.LoadAsset(assetPath).AssetAs<TextAsset>()?.Bytes;
    }

    public static string? ReadText(string assetPath) => ReadBytes(assetPath) is { } bytes ? System.Text.Encoding.UTF8.GetString(bytes).Trim() : null;
}
