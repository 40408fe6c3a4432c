namespace Qim.Engine.Assets;

/// <summary>What an asset inside a bundle holds.</summary>
public enum AssetKind
{
    /// <summary>Any bytes read as text or raw bytes (game-code assemblies are shipped this way).</summary>
    Text = 0,

    /// <summary>A scene file (JSON).</summary>
    Scene = 1,

    /// <summary>A list of shader names to prepare ahead of use (JSON: {"Shaders":[...]}).</summary>
    ShaderVariants = 2,

    Mesh = 3,
    Texture = 4,
    Material = 5,
    Binary = 6,
}
