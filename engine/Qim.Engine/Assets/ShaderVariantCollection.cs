using System.Text.Json;

namespace Qim.Engine.Assets;

/// <summary>
/// A list of shaders to prepare before first use. <see cref="WarmUp"/> compiles the listed shaders on the device of the
/// running world (if it has one) and hands the collection to whatever listens on <see cref="WarmUpRequested"/>.
/// </summary>
public sealed class ShaderVariantCollection
{
    public ShaderVariantCollection(string name, IReadOnlyList<string> shaderNames)
    {
        Name = name;
        ShaderNames = shaderNames;
    }

    /// <summary>Raised on the calling thread by every <see cref="WarmUp"/>; the renderer compiles the named shaders.</summary>
    public static event Action<ShaderVariantCollection>? WarmUpRequested;

    public string Name { get; }

    public IReadOnlyList<string> ShaderNames { get; }

    public bool IsWarmedUp { get; private set; }

    public void WarmUp()
    {
        if (Scenes.World.CurrentOrNull is { } world) Rendering.ShaderWarmUp.Run(world, this);
        WarmUpRequested?.Invoke(this);
        IsWarmedUp = true;
    }

    /// <summary>Reads the stored form {"Shaders":["name", ...]}.</summary>
    public static ShaderVariantCollection Parse(string name, byte[] json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var shaders = doc.RootElement.TryGetProperty("Shaders", out var list) && list.ValueKind == JsonValueKind.Array
                ? list.EnumerateArray().Select(e => e.GetString() ?? "").Where(s => s.Length > 0).ToArray()
                : throw new InvalidDataException($"shader-variant collection {name} has no \"Shaders\" list");
            return new ShaderVariantCollection(name, shaders);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"shader-variant collection {name} is not valid JSON ({e.Message})");
        }
    }
}
