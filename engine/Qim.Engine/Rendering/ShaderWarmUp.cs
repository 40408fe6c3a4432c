using Qim.Engine.Assets;
using Qim.Engine.Logging;
using Qim.Engine.Scenes;

namespace Qim.Engine.Rendering;

/// <summary>Compiles the shaders a shader-variant collection lists on a world's device, so the first frames that draw them do not stall.</summary>
public static class ShaderWarmUp
{
    /// <summary>
    /// Finds every listed shader in the world's shader library and hands those found to its device. Names no source
    /// knows are logged as warnings; without a device nothing is compiled (shaders then compile on first draw).
    /// Returns the shaders found, in list order.
    /// </summary>
    public static IReadOnlyList<Shader> Run(World world, ShaderVariantCollection collection)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(collection);
        var library = ShaderLibrary.Of(world);
        var found = new List<Shader>(collection.ShaderNames.Count);
        foreach (var name in collection.ShaderNames)
        {
            Shader? shader;
            try { shader = library.TryFind(name); }
            catch (ShaderLoadException e)
            {
                Log.Warning($"shader-variant collection {collection.Name}: {e.Message}");
                continue;
            }
            if (shader is null) Log.Warning($"shader-variant collection {collection.Name} lists an unknown shader '{name}'");
            else if (!found.Contains(shader)) found.Add(shader);
        }
        RenderSystem.Of(world).Device?.WarmUpShaders(found);
        return found;
    }
}
