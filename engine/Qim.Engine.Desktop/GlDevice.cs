/*
 * Draws meshes with raw GL and shares the context with the window library's 2D batch. Between
 * BeginFrame and EndFrame, SetCamera and SetGlobals store values that later draws read, and
 * DrawMesh finds or builds the pass's program and the mesh's buffers, applies state, sets uniforms
 * and draws chunk by chunk. Meshes and textures are uploaded on first use and again when their
 * version moves on. EnterRawGl and EnterBatch mark the change of hands, so new raw GL code here
 * must call EnterRawGl first.
 */
using System.Numerics;
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.UI;
using Raylib_cs;
using Silk.NET.OpenGL;
using Color = Raylib_cs.Color;
using Texture = Qim.Engine.Rendering.Texture;
using Mesh = Qim.Engine.Rendering.Mesh;
using Material = Qim.Engine.Rendering.Material;
using Shader = Qim.Engine.Rendering.Shader;
using BlendMode = Qim.Engine.Rendering.BlendMode;

namespace Qim.Engine.Desktop;

/// <summary>
/// The window's device. Meshes, shader passes and their state go through raw GL (exact control of matrices,
/// uniforms, depth and blending, and compiler logs for errors); the UI goes through the window library's batched
/// 2D drawing and its fonts. The two share one context: the batch is flushed before raw GL runs, and the state the
/// batch expects is put back before it runs again.
/// </summary>
public sealed unsafe partial class GlDevice : IGraphicsDevice
{
    private readonly GL _gl;
    private readonly FontTextMeasurer _fonts;
    /// <summary>
    /// Stands in for a sampler with no texture set; multiplying by white leaves the shader's other
    /// colours unchanged.
    /// </summary>
    private readonly Texture _white = Texture.Solid(1, 1, Color4.White);
    /// <summary>
    /// Keyed by reference, so two meshes with equal contents keep separate buffers, and editing a
    /// mesh does not lose its entry.
    /// </summary>
    private readonly Dictionary<Mesh, GlMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, GlTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<GlProgram> _programs = [];
    /// <summary>
    /// Shaders whose compilation threw. Draws with them are skipped until a CompileShader call
    /// succeeds and takes them out.
    /// </summary>
    private readonly HashSet<Shader> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelRect> _clips = [];
    private ShaderProperties _globals = new();
    private CameraView _camera;
    private bool _rawGl;
    private readonly Dictionary<RenderTarget, GlRenderTarget> _targets = new(ReferenceEqualityComparer.Instance);
    private GlRenderTarget? _boundColor;
    private GlRenderTarget? _blitSource;
    private RenderStateBlock _state = RenderStateBlock.None;
    private readonly Mesh _blitQuad = BlitQuad();

    /// <summary>Made once the window is open, inside its GL context.</summary>
    public GlDevice(FontTextMeasurer fonts)
    {
        _fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        _gl = NativeGl.Load();
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public ITextMeasurer TextMeasurer => _fonts;

    public void BeginFrame()
    {
        _fonts.BeginFrame();
        Raylib.BeginDrawing();
        _rawGl = false;
        _clips.Clear();
    }

    public void EndFrame()
    {
        if (_stamps.Count > 0 || _openStamps.Count > 0) CollectGpuTimes();
        // The batch must own the context again before EndDrawing, which flushes the remaining 2D
        // draws and swaps buffers.
        EnterBatch();
        // One call is enough however many clips are open: the library has a single scissor, not a
        // stack.
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
        Raylib.EndDrawing();
    }

    public void SetCamera(in CameraView view)
    {
        _camera = view;
        EnterRawGl();
        ApplyViewport();
    }

    public void Clear(ClearFlags flags, Color4 color)
    {
        EnterRawGl();
        var mask = ClearBufferMask.None;
        if ((flags & ClearFlags.Color) != 0)
        {
            _gl.ClearColor(color.R, color.G, color.B, color.A);
            // glClear obeys the write masks, so a pass that switched colour writes off would
            // otherwise turn the clear into nothing. Depth and stencil below need the same.
            _gl.ColorMask(true, true, true, true);
            mask |= ClearBufferMask.ColorBufferBit;
        }
        if ((flags & ClearFlags.Depth) != 0)
        {
            _gl.DepthMask(true);
            mask |= ClearBufferMask.DepthBufferBit;
        }
        if ((flags & ClearFlags.Stencil) != 0)
        {
            _gl.StencilMask(0xFF);
            mask |= ClearBufferMask.StencilBufferBit;
        }
        // Clear only the camera's viewport: the scissor box bounds glClear, the viewport does not.
        var (x, y, w, h) = GlRect(_camera.Viewport);
        _gl.Enable(EnableCap.ScissorTest);
        _gl.Scissor(x, y, (uint)w, (uint)h);
        _gl.Clear(mask);
        _gl.Disable(EnableCap.ScissorTest);
    }

    public void SetGlobals(ShaderProperties globals) => _globals = globals ?? throw new ArgumentNullException(nameof(globals));

    public void DrawMesh(Mesh mesh, int subMesh, Material material, int passIndex, in Mat4 objectToWorld)
    {
        // The unsigned cast tests both ends at once: -1 becomes 4294967295 and fails like any
        // index past the end.
        if ((uint)passIndex >= (uint)material.Shader.PassCount)
            throw new ArgumentOutOfRangeException(nameof(passIndex), $"shader '{material.Shader.Name}' has no pass {passIndex}");
        if (ProgramFor(material, passIndex) is not { } program) return;
        var glMesh = MeshOf(mesh);
        // Unlike a bad pass index, a sub-mesh the mesh does not have is skipped without an error.
        if ((uint)subMesh >= (uint)glMesh.Parts.Count) return;
        var pass = material.Shader.Passes[passIndex];
        // Needed even after the lookups above: when program and mesh are both cached, neither
        // lookup has entered raw GL.
        EnterRawGl();
        ApplyState(pass, material);
        _gl.UseProgram(program.Id);
        SetUniforms(program, material.Properties, objectToWorld);
        foreach (var chunk in glMesh.Parts[subMesh])
        {
            _gl.BindVertexArray(chunk.Vao);
            // With an element buffer in the vertex array, the last argument is a byte offset into
            // it, so null means the first index.
            _gl.DrawElements(chunk.Mode, chunk.Count, DrawElementsType.UnsignedShort, null);
        }
        // Left bound, the vertex array would record the next element buffer bound by other code
        // and lose its own indices.
        _gl.BindVertexArray(0);
    }

    /// <summary>The compiled program of a pass, compiling the shader first when needed; null when it does not compile.</summary>
    private GlProgram? ProgramFor(Material material, int passIndex)
    {
        if (_failed.Contains(material.Shader)) return null;
        // Clearing IsCompiled forces a rebuild even while the passes still hold programs.
        if (!material.Shader.IsCompiled || material.Shader.Passes[passIndex].DeviceHandle is not GlProgram)
        {
            try { CompileShader(material.Shader); }
            catch (ShaderCompileException e)
            {
                // Logged once: a broken shader would otherwise fill the log every frame.
                _failed.Add(material.Shader);
                Log.Exception(e);
                return null;
            }
        }
        // CompileShader either sets the handle of each pass or throws, so the cast does not meet
        // null here.
        return (GlProgram)material.Shader.Passes[passIndex].DeviceHandle!;
    }

    private GlMesh MeshOf(Mesh mesh)
    {
        // A changed Version means the mesh was edited since its upload, so the buffers are
        // replaced before drawing.
        if (!_meshes.TryGetValue(mesh, out var glMesh) || glMesh.Version != mesh.Version)
        {
            UploadMesh(mesh);
            glMesh = _meshes[mesh];
        }
        return glMesh;
    }

    public void UploadMesh(Mesh mesh)
    {
        EnterRawGl();
        if (_meshes.Remove(mesh, out var old)) old.Delete();
        var uploaded = new GlMesh(_gl, mesh);
        _meshes[mesh] = uploaded;
        mesh.DeviceHandle = uploaded;
        mesh.OnUploaded();
    }

    public void FreeMesh(Mesh mesh)
    {
        if (!_meshes.Remove(mesh, out var old)) return;
        EnterRawGl();
        old.Delete();
        mesh.DeviceHandle = null;
    }

    public void UploadTexture(Texture texture) => TextureOf(texture);

    public void FreeTexture(Texture texture)
    {
        if (!_textures.Remove(texture, out var old)) return;
        // Entering raw GL flushes the batch, so queued 2D draws still using this texture are
        // issued before it is deleted.
        EnterRawGl();
        old.Delete();
        texture.DeviceHandle = null;
    }

    public void CompileShader(Shader shader)
    {
        EnterRawGl();
        // New programs are gathered first and installed only when the whole shader has compiled.
        // If the third pass fails, the first two are deleted and the shader keeps the programs it
        // had.
        var made = new List<GlProgram>();
        try
        {
            foreach (var pass in shader.Passes) made.Add(new GlProgram(_gl, shader, pass));
        }
        catch
        {
            foreach (var p in made) p.Delete();
            throw;
        }
        for (var i = 0; i < made.Count; i++)
        {
            if (shader.Passes[i].DeviceHandle is GlProgram old)
            {
                old.Delete();
                _programs.Remove(old);
            }
            shader.Passes[i].DeviceHandle = made[i];
            _programs.Add(made[i]);
        }
        shader.IsCompiled = true;
        // Lifts the block on a shader that failed before. ProgramFor and WarmUpShaders both skip
        // blocked shaders, so only a direct call gets one drawing again.
        _failed.Remove(shader);
    }

    /// <summary>
    /// The deletes are GL calls, so this must run while the window's context still exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes.Values) m.Delete();
        foreach (var t in _textures.Values) t.Delete();
        foreach (var p in _programs) p.Delete();
        foreach (var t in _targets.Values) t.Delete();
        _targets.Clear();
        DeleteQueries();
        _meshes.Clear();
        _textures.Clear();
        _programs.Clear();
        _fonts.Dispose();
    }
}
