using Qim.Engine.Assets;
using Qim.Engine.Logging;
using Qim.Engine.Rendering;

namespace Qim.Engine.Tests.Loading;

public sealed class ShaderWarmUpTests
{
    [Fact]
    public void Warming_up_a_collection_compiles_each_listed_shader_once_on_the_world_device()
    {
        using var t = new TestWorld();
        var collection = new ShaderVariantCollection("myshadervariants", ["Standard", "Unlit/Color", "No/Such", "Standard"]);
        collection.WarmUp();

        var compiled = t.Device.OfKind(RecordedCommandKind.CompileShader).Select(c => c.Shader!.Name).ToArray();
        Assert.Equal(["Standard", "Unlit/Color"], compiled);
        Assert.True(collection.IsWarmedUp);
        Assert.Contains(t.Messages(LogType.Warning), m => m.Contains("No/Such", StringComparison.Ordinal));

        collection.WarmUp();
        Assert.Equal(2, t.Device.OfKind(RecordedCommandKind.CompileShader).Count());
    }
}
