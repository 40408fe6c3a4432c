/*
 * Maps each feature's shader name to a shader file embedded in this assembly and parses that file
 * on request. AddTo registers one instance with a world's shader library, and TryLoad answers
 * lookups by exact, case-sensitive name. No parsed shader is kept here, so each TryLoad call reads
 * and parses the resource again.
 */
using System.Reflection;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim.Rendering;

/// <summary>
/// The shaders the renderer features draw with, carried inside this assembly: "QIM/PostProcess/DualBlur",
/// "QIM/PostProcess/OverDraw", "QIM/Outline/AvatarIcon" and "QIM/ColliderMode".
/// </summary>
public sealed class GraphicsShaderSource : IShaderSource
{
    private static readonly Dictionary<string, string> s_files = new(StringComparer.Ordinal)
    {
        [DualBlur.ShaderName] = "DualBlur.shader",
        [OverDraw.ShaderName] = "OverDraw.shader",
        [AvatarIconOutline.DefaultShader] = "AvatarIconOutline.shader",
        [ColliderModeMaterials.ShaderName] = "ColliderMode.shader",
    };

    public static IEnumerable<string> Names => s_files.Keys;

    /// <summary>Gives the world's shader library these shaders, once.</summary>
    public static void AddTo(World world)
    {
        var library = ShaderLibrary.Of(world);
        // One probe stands for the whole table: once the blur shader can be found, another call
        // adds nothing.
        if (library.TryFind(DualBlur.ShaderName) is null) library.AddSource(new GraphicsShaderSource());
    }

    public Shader? TryLoad(string name)
    {
        if (!s_files.TryGetValue(name, out var file)) return null;
        // "QIM/PostProcess/OverDraw" gives "Qim.Graphics.Shaders.OverDraw.shader"; a listed name
        // whose resource is absent throws, whereas an unlisted name returns null.
        var resource = "Qim.Graphics.Shaders." + file;
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(resource)
            ?? throw new ShaderLoadException(name, $"resource {resource} is missing from {Assembly.GetExecutingAssembly().GetName().Name}");
        using var reader = new StreamReader(stream);
        return ShaderFile.Parse(reader.ReadToEnd(), name, file);
    }
}
