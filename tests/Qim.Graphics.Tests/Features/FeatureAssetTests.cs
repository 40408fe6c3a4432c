/*
 * Tests features described by JSON files: loading one into the pipeline, reloading it after an
 * edit, and the errors for text that cannot be read. Reload tests write a file, load it, overwrite
 * it with a later file time and then call ReloadChangedAssets, whose return value counts the
 * features that took new settings. The error test passes text straight to FeatureAsset.Read and
 * needs no file.
 */
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Graphics.Tests.Features;

public sealed class FeatureAssetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has a folder of its own
    /// and Dispose deletes no other test's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("qim-features-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Creates or overwrites the file and sets its time to a fixed start plus secondsLater. A
    /// rewrite has to pass a larger value than the write before it, such as 10 after 0, to count as
    /// changed.
    /// </summary>
    private string Write(string name, string json, int secondsLater = 0)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, json);
        // File times can be coarse: move each write clearly later.
        File.SetLastWriteTimeUtc(path, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(secondsLater));
        return path;
    }

    [Fact]
    public void An_asset_file_makes_its_feature_and_a_changed_file_runs_the_creation_hook_again()
    {
        using var scene = new FeatureScene();
        var path = Write("Outline.json", """
            { "type": "Qim.AvatarIconOutline, Qim.Graphics",
              "fields": { "settings": {
                "Event": 100, "BlurSize": 3, "OutlineColor": "#00FF00",
                "overrideMaterial": "QIM/Outline/AvatarIcon", "overrideMaterialPassIndexList": [1],
                "filterSettings": { "RenderQueueType": "Transparent", "LayerMask": 512 } } } }
            """);
        var asset = scene.Pipeline.LoadFeatureFile(path);

        var outline = Assert.IsType<AvatarIconOutline>(asset.Feature);
        Assert.Contains(outline, scene.Pipeline.Features);
        // The JSON holds no name, so the feature is named after the file without its extension.
        Assert.Equal("Outline", outline.Name);
        var pass = outline.avatarIconOutlinePass!;
        // Event 100 is raised to BeforePrePasses as it is for settings made in code, and "#00FF00"
        // has no alpha digits, so alpha becomes 1.
        Assert.Equal((PassEvent.BeforePrePasses, 3f, new Color4(0f, 1f, 0f, 1f)), (pass.Event, pass.BlurSize, pass.OutlineColor));
        // The material is given as a shader name and arrives as a material of that shader.
        Assert.Equal((AvatarIconOutline.DefaultShader, 1, 512), (pass.overrideMaterial!.Shader.Name, pass.overrideMaterialPassIndexList[0], pass.Filter.LayerMask));
        // Members the asset leaves out keep their defaults.
        Assert.Equal("AvatarIconOutlineFeature", outline.settings.passTag);

        Write("Outline.json", """{ "type": "Qim.AvatarIconOutline, Qim.Graphics", "active": false, "fields": { "settings": { "BlurSize": 5 } } }""", 10);
        Assert.Equal(1, scene.Pipeline.ReloadChangedAssets());
        // A new pass object proves that creation ran again, while the feature itself is still the
        // one loaded first.
        Assert.NotSame(pass, outline.avatarIconOutlinePass);
        Assert.Equal(5f, outline.avatarIconOutlinePass!.BlurSize);
        Assert.False(outline.IsActive);
        // With no write in between, the same file must not be loaded a second time.
        Assert.Equal(0, scene.Pipeline.ReloadChangedAssets());
    }

    [Fact]
    public void A_bad_edit_is_logged_and_the_feature_keeps_the_settings_it_had()
    {
        using var scene = new FeatureScene();
        var path = Write("Blur.json", """{ "type": "Qim.DualBlur, Qim.Graphics", "fields": { "m_settings": { "Iteration": 3 } } }""");
        var blur = (DualBlur)scene.Pipeline.LoadFeatureFile(path).Feature;
        var pass = blur.m_ScriptablePass;

        // Iteration is valid here and only "Ofset" is not a known member. The edit is refused as a
        // whole, so Iteration must stay 3 and not become 5.
        Write("Blur.json", """{ "type": "Qim.DualBlur, Qim.Graphics", "fields": { "m_settings": { "Iteration": 5, "Ofset": 1 } } }""", 10);
        Assert.Equal(0, scene.Pipeline.ReloadChangedAssets());
        Assert.Equal(3, blur.m_settings.Iteration);
        // The old pass object is still in place, so the failed edit did not run creation either.
        Assert.Same(pass, blur.m_ScriptablePass);
        Assert.Contains(scene.Scene.Test.Messages(LogType.Error), m => m.Contains("feature asset 'Blur': field 'm_settings'") && m.Contains("Ofset") && m.Contains("keeping the settings"));
    }

    /// <summary>
    /// The cases fail at different depths: no type, a type that is not a feature, an unknown field,
    /// a shader that does not exist, and JSON that breaks off in the middle.
    /// </summary>
    [Theory]
    [InlineData("""{ "fields": {} }""", "no \"type\"")]
    [InlineData("""{ "type": "System.String" }""", "'System.String' is not a renderer feature type")]
    [InlineData("""{ "type": "Qim.OverDraw, Qim.Graphics", "fields": { "nothing": 1 } }""", "'OverDraw' has no field 'nothing'")]
    [InlineData("""{ "type": "Qim.OverDraw, Qim.Graphics", "fields": { "settings": { "overrideMaterial": "No/Such/Shader" } } }""", "field 'settings'")]
    [InlineData("""{ "type": "Qim.OverDraw, Qim.Graphics", "fields": { "settings": { "passTag": """, "feature asset 'broken'")]
    public void An_asset_that_does_not_read_fails_with_a_line_naming_it(string json, string expected)
    {
        using var scene = new FeatureScene();
        // Throws accepts exactly FormatException and no derived type, so an error from the JSON
        // reader has to be turned into one that names the asset.
        var e = Assert.Throws<FormatException>(() => FeatureAsset.Read(json, "broken", ShaderLibrary.Of(scene.Scene.World)));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("feature asset 'broken'", e.Message);
    }
}
