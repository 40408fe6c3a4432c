namespace Qim.Engine.Assets;

/// <summary>The bundle a decryption question is about: its name in the manifest and the file it is read from.</summary>
public readonly record struct BundleFileInfo(string BundleName, string FilePath);
