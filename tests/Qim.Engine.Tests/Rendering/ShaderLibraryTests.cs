/*
 * Checks the path from shader text to a material in a drawn frame. ShaderFile.Parse turns sections
 * and directives into passes, and reports broken text with the shader's name and, for a bad line,
 * its number. ShaderLibrary looks a name up in its sources, where a folder added later comes
 * before the built-ins. The folder tests write their files to a temporary directory that belongs
 * to the test instance and is deleted in Dispose. The last test loads a scene from text and
 * follows the named shader into the recorded draw.
 */
using Qim.Engine.Rendering;

namespace Qim.Engine.Tests.Rendering;

public sealed class ShaderLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the cases don't see one another's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("qim-shaders-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Forward sets cull, depth and blend, while Outline sets only depth. The gap is needed: it
    /// shows that a pass starts from the defaults and not from the state of the pass before it.
    /// </summary>
    private const string TwoPass = """
        // An outlined shape: the outline pass is drawn only when asked for.
        #queue 2450
        #pass Forward
        #cull off
        #depth less nowrite
        #blend alpha
        #vertex
        #version 330
        void main() { gl_Position = vec4(0.0); }
        #fragment
        #version 330
        out vec4 c;
        void main() { c = vec4(1.0); }
        #pass Outline
        #depth off
        #vertex
        #version 330
        void main() { gl_Position = vec4(1.0); }
        #fragment
        #version 330
        void main() {}
        """;

    [Fact]
    public void A_shader_file_gives_its_passes_with_their_tags_state_and_sources()
    {
        var shader = ShaderFile.Parse(TwoPass, "Fx/Outlined");
        Assert.Equal(2450, shader.RenderQueue);
        Assert.Equal(["Forward", "Outline"], shader.Passes.Select(p => p.Name));
        var forward = shader.Passes[0];
        Assert.True(forward.IsForward);
        Assert.Equal((CullMode.Off, CompareFunction.Less, false, BlendMode.Alpha), (forward.Cull, forward.DepthTest, forward.DepthWrite, forward.Blend));
        // The source starts on the line after #vertex, so #version comes first, as GLSL requires.
        Assert.StartsWith("#version 330\n", forward.VertexSource);
        Assert.Contains("gl_Position = vec4(0.0)", forward.VertexSource);
        Assert.DoesNotContain("#pass", forward.FragmentSource);
        var outline = shader.Passes[1];
        Assert.Equal("Outline", outline.Tag);
        Assert.False(outline.IsForward);
        // Cull is Back again although Forward turned it off. "#depth off" disables the test but
        // leaves DepthWrite at true; only "nowrite" clears it.
        Assert.Equal((CullMode.Back, CompareFunction.Disabled, true), (outline.Cull, outline.DepthTest, outline.DepthWrite));
        // Lookup ignores case, since the pass is written "Outline", and gives the index of the
        // pass. An unknown name gives -1, not an exception.
        Assert.Equal(1, shader.FindPass("outline"));
        Assert.Equal(-1, shader.FindPass("Shadow"));
    }

    [Theory]
    [InlineData("#vertex\nv\n", "needs both a #vertex and a #fragment")]
    [InlineData("#pass A\n#cull sideways\n", "line 2: 'sideways' is no cull mode")]
    [InlineData("#queue soon\n", "'soon' is no render queue")]
    [InlineData("void main() {}\n", "line 1: text outside a #vertex or #fragment section")]
    [InlineData("// only a comment\n", "has no pass")]
    public void Broken_shader_files_fail_naming_the_shader_and_the_line(string text, string message)
    {
        var e = Assert.Throws<ShaderLoadException>(() => ShaderFile.Parse(text, "Broken", "Broken.shader"));
        Assert.Contains("shader 'Broken'", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_library_finds_built_ins_and_folder_shaders_by_name_and_shares_them()
    {
        using var scene = new RenderScene();
        Directory.CreateDirectory(Path.Combine(_folder, "Fx"));
        File.WriteAllText(Path.Combine(_folder, "Fx", "Outlined.shader"), TwoPass);
        // A .vert and .frag pair has no directives. The library joins the two into a shader with a
        // single forward pass named "Main".
        File.WriteAllText(Path.Combine(_folder, "Fx", "Pair.vert"), "#version 330\nvoid main() {}\n");
        File.WriteAllText(Path.Combine(_folder, "Fx", "Pair.frag"), "#version 330\nvoid main() {}\n");
        File.WriteAllText(Path.Combine(_folder, "Standard.shader"), TwoPass);
        var library = ShaderLibrary.Of(scene.World);
        // Looked up before the folder is added, so this one comes from the built-in source.
        Assert.Single(library.Find("Unlit/Color").Passes);
        library.AddSource(new ShaderFolderSource(_folder));

        Assert.Equal(2, library.Find("Fx/Outlined").PassCount);
        // The static Shader.Find gives the very same object as the library, so a shader is loaded
        // once and shared.
        Assert.Same(library.Find("Fx/Outlined"), Shader.Find("Fx/Outlined"));
        var pair = library.Find("Fx/Pair");
        Assert.Equal("Main", pair.Passes[0].Name);
        Assert.True(pair.Passes[0].IsForward);
        // A folder added later comes first, so content can replace a built-in shader.
        Assert.Equal(2, library.Find("Standard").PassCount);
        // The folder has no file for this name, so the search goes on to the built-ins.
        Assert.Single(library.Find("Unlit/Texture").Passes);
    }

    [Theory]
    [InlineData("Nowhere/Missing")]
    [InlineData("../outside")]
    public void Unknown_names_and_names_outside_the_folder_are_not_found(string name)
    {
        using var scene = new RenderScene();
        // The file really exists next to the folder, so "../outside" would load if the name were
        // simply joined to the path. Without it the case would pass for the wrong reason.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_folder)!, "outside.shader"), TwoPass);
        try
        {
            var library = ShaderLibrary.Of(scene.World);
            library.AddSource(new ShaderFolderSource(_folder));
            var e = Assert.Throws<ShaderLoadException>(() => library.Find(name));
            // A name that leaves the folder gives the same message as one that doesn't exist.
            Assert.Equal($"shader '{name}': not found in any shader source", e.Message);
        }
        finally { File.Delete(Path.Combine(Path.GetDirectoryName(_folder)!, "outside.shader")); }
    }

    [Fact]
    public void A_mesh_renderer_set_up_by_a_scene_file_gets_a_material_of_the_named_shader()
    {
        using var scene = new RenderScene();
        scene.World.Scenes.LoadFromText("""
            { "objects": [
              { "name": "cam", "position": [0, 0, -5], "components": [ { "type": "Qim.Engine.Rendering.Camera" } ] },
              { "name": "ball", "layer": 4, "components": [
                { "type": "Qim.Engine.Rendering.MeshFilter", "fields": { "Shape": "Sphere" } },
                { "type": "Qim.Engine.Rendering.MeshRenderer", "fields": { "ShaderName": "Standard", "Color": "#FF8000" } } ] } ] }
            """, "render-test");
        // Single also checks that the one object with a mesh gives exactly one draw.
        var draw = scene.Frame().Single(c => c.Kind == RecordedCommandKind.DrawMesh);
        Assert.Equal("Sphere", draw.Mesh!.Name);
        Assert.Equal("Standard", draw.Material!.Shader.Name);
        // "#FF8000" is read as bytes over 255: FF is 255 / 255 = 1, 80 is 128 / 255 and 00 is 0.
        Assert.Equal(new Qim.Engine.Mathematics.Color4(1f, 128f / 255f, 0f), draw.Material.Color);
    }
}
