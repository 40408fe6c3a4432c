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
    private readonly Texture _white = Texture.Solid(1, 1, Color4.White);
    private readonly Dictionary<Mesh, GlMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, GlTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<GlProgram> _programs = [];
    private readonly HashSet<Shader> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelRect> _clips = [];
    private ShaderProperties _globals = new();
    private CameraView _camera;
    private bool _rawGl;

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
        EnterBatch();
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
        if ((uint)passIndex >= (uint)material.Shader.PassCount)
            throw new ArgumentOutOfRangeException(nameof(passIndex), $"shader '{material.Shader.Name}' has no pass {passIndex}");
        if (_failed.Contains(material.Shader)) return;
        if (!material.Shader.IsCompiled || material.Shader.Passes[passIndex].DeviceHandle is not GlProgram)
        {
            try { CompileShader(material.Shader); }
            catch (ShaderCompileException e)
            {
                // Logged once: a broken shader would otherwise fill the log every frame.
                _failed.Add(material.Shader);
                Log.Exception(e);
                return;
            }
        }
        if (!_meshes.TryGetValue(mesh, out var glMesh) || glMesh.Version != mesh.Version)
        {
            UploadMesh(mesh);
            glMesh = _meshes[mesh];
        }
        if ((uint)subMesh >= (uint)glMesh.Parts.Count) return;
        var pass = material.Shader.Passes[passIndex];
        var program = (GlProgram)pass.DeviceHandle!;
        EnterRawGl();
        ApplyState(pass);
        _gl.UseProgram(program.Id);
        SetUniforms(program, material.Properties, objectToWorld);
        foreach (var chunk in glMesh.Parts[subMesh])
        {
            _gl.BindVertexArray(chunk.Vao);
            _gl.DrawElements(chunk.Mode, chunk.Count, DrawElementsType.UnsignedShort, null);
        }
        _gl.BindVertexArray(0);
    }

    public void DrawUi(UiDrawList list)
    {
        EnterBatch();
        foreach (var command in list.Commands)
        {
            switch (command.Kind)
            {
                case UiDrawKind.FillRect:
                    Raylib.DrawRectangleRec(ToRectangle(command.Rect), ToColor(command.Color));
                    break;
                case UiDrawKind.TexturedRect when command.Texture is Texture texture:
                    DrawTexture(texture, command.Rect, command.Color);
                    break;
                case UiDrawKind.TexturedRect:
                    Raylib.DrawRectangleRec(ToRectangle(command.Rect), ToColor(command.Color));
                    break;
                case UiDrawKind.Text:
                    DrawText(command);
                    break;
                case UiDrawKind.PushClip:
                    _clips.Add(command.Rect);
                    Scissor(command.Rect);
                    break;
                case UiDrawKind.PopClip:
                    if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
                    if (_clips.Count > 0) Scissor(_clips[^1]);
                    else Raylib.EndScissorMode();
                    break;
            }
        }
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
        EnterRawGl();
        old.Delete();
        texture.DeviceHandle = null;
    }

    public void CompileShader(Shader shader)
    {
        EnterRawGl();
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
        _failed.Remove(shader);
    }

    public Texture ReadPixels()
    {
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var bottomUp = new byte[w * h * 4];
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = bottomUp) _gl.ReadPixels(0, 0, (uint)w, (uint)h, Silk.NET.OpenGL.PixelFormat.Rgba, PixelType.UnsignedByte, p);
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 4);
        var result = new Texture(w, h);
        GlTexture.CopyRowsFlipped(bottomUp, result.Pixels, w * 4);
        result.MarkChanged();
        return result;
    }

    /// <summary>Saves what is drawn so far this frame as a PNG file; false when it could not be written.</summary>
    public bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        EnterBatch();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, full); }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) m.Delete();
        foreach (var t in _textures.Values) t.Delete();
        foreach (var p in _programs) p.Delete();
        _meshes.Clear();
        _textures.Clear();
        _programs.Clear();
        _fonts.Dispose();
    }

    // ---- raw GL ----

    private void EnterRawGl()
    {
        if (_rawGl) return;
        Rlgl.DrawRenderBatchActive();
        _rawGl = true;
        // Front faces wind clockwise on screen in the engine's left-handed frame.
        _gl.FrontFace(FrontFaceDirection.CW);
        ApplyViewport();
    }

    /// <summary>Back to the state the 2D batch was set up with, before it draws again.</summary>
    private void EnterBatch()
    {
        if (!_rawGl) return;
        _rawGl = false;
        _gl.BindVertexArray(0);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, 0);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, 0);
        _gl.UseProgram(0);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.Disable(EnableCap.DepthTest);
        _gl.DepthMask(true);
        _gl.ColorMask(true, true, true, true);
        _gl.Enable(EnableCap.Blend);
        _gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
        _gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha);
        _gl.Enable(EnableCap.CullFace);
        _gl.CullFace(TriangleFace.Back);
        _gl.FrontFace(FrontFaceDirection.Ccw);
        _gl.Disable(EnableCap.ScissorTest);
        _gl.Viewport(0, 0, (uint)Raylib.GetRenderWidth(), (uint)Raylib.GetRenderHeight());
    }

    private void ApplyViewport()
    {
        var (x, y, w, h) = GlRect(_camera.Viewport.Width > 0 ? _camera.Viewport : new PixelRect(0, 0, Width, Height));
        _gl.Viewport(x, y, (uint)w, (uint)h);
    }

    /// <summary>A top-left, y-down pixel rect as GL's bottom-left one, scaled to the framebuffer.</summary>
    private (int X, int Y, int W, int H) GlRect(PixelRect rect)
    {
        float sx = Width > 0 ? (float)Raylib.GetRenderWidth() / Width : 1f, sy = Height > 0 ? (float)Raylib.GetRenderHeight() / Height : 1f;
        var x = (int)MathF.Round(rect.X * sx);
        var w = (int)MathF.Round(rect.Width * sx);
        var h = (int)MathF.Round(rect.Height * sy);
        var y = Raylib.GetRenderHeight() - (int)MathF.Round(rect.Y * sy) - h;
        return (x, y, Math.Max(0, w), Math.Max(0, h));
    }

    private void ApplyState(ShaderPass pass)
    {
        if (pass.Cull == CullMode.Off) _gl.Disable(EnableCap.CullFace);
        else
        {
            _gl.Enable(EnableCap.CullFace);
            _gl.CullFace(pass.Cull == CullMode.Front ? TriangleFace.Front : TriangleFace.Back);
        }
        if (pass.DepthTest == CompareFunction.Disabled) _gl.Disable(EnableCap.DepthTest);
        else
        {
            _gl.Enable(EnableCap.DepthTest);
            _gl.DepthFunc(pass.DepthTest switch
            {
                CompareFunction.Never => DepthFunction.Never,
                CompareFunction.Less => DepthFunction.Less,
                CompareFunction.Equal => DepthFunction.Equal,
                CompareFunction.Greater => DepthFunction.Greater,
                CompareFunction.NotEqual => DepthFunction.Notequal,
                CompareFunction.GreaterEqual => DepthFunction.Gequal,
                CompareFunction.Always => DepthFunction.Always,
                _ => DepthFunction.Lequal,
            });
        }
        _gl.DepthMask(pass.DepthWrite);
        switch (pass.Blend)
        {
            case BlendMode.Off:
                _gl.Disable(EnableCap.Blend);
                break;
            case BlendMode.Alpha:
                _gl.Enable(EnableCap.Blend);
                _gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha);
                break;
            case BlendMode.Additive:
                _gl.Enable(EnableCap.Blend);
                _gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.One);
                break;
            case BlendMode.Premultiplied:
                _gl.Enable(EnableCap.Blend);
                _gl.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
        }
    }

    private void SetUniforms(GlProgram program, ShaderProperties own, in Mat4 objectToWorld)
    {
        var unit = 0;
        foreach (var u in program.Uniforms)
        {
            switch (u.Name)
            {
                case "qim_ObjectToWorld": Matrix(u.Location, objectToWorld); continue;
                case "qim_WorldToView": Matrix(u.Location, _camera.WorldToView); continue;
                case "qim_ViewToClip": Matrix(u.Location, _camera.ViewToClip); continue;
                case "qim_ObjectToClip": Matrix(u.Location, _camera.WorldToClip * objectToWorld); continue;
                case "qim_NormalToWorld": Matrix(u.Location, objectToWorld.Inverse.Transpose); continue;
                case "qim_CameraPosition": _gl.Uniform3(u.Location, _camera.Position.X, _camera.Position.Y, _camera.Position.Z); continue;
            }
            switch (u.Type)
            {
                case UniformType.Float:
                    _gl.Uniform1(u.Location, own.TryGetFloat(u.Name, out var f) || _globals.TryGetFloat(u.Name, out f) ? f : 0f);
                    break;
                case UniformType.Int:
                case UniformType.Bool:
                    _gl.Uniform1(u.Location, (int)(own.TryGetFloat(u.Name, out var i) || _globals.TryGetFloat(u.Name, out i) ? i : 0f));
                    break;
                case UniformType.FloatVec2:
                    var v2 = VectorOf(own, u.Name);
                    _gl.Uniform2(u.Location, v2.X, v2.Y);
                    break;
                case UniformType.FloatVec3:
                    var v3 = VectorOf(own, u.Name);
                    _gl.Uniform3(u.Location, v3.X, v3.Y, v3.Z);
                    break;
                case UniformType.FloatVec4:
                    var v4 = VectorOf(own, u.Name);
                    _gl.Uniform4(u.Location, v4.X, v4.Y, v4.Z, v4.W);
                    break;
                case UniformType.FloatMat4:
                    Matrix(u.Location, own.TryGetMatrix(u.Name, out var m) || _globals.TryGetMatrix(u.Name, out m) ? m : Mat4.Identity);
                    break;
                case UniformType.Sampler2D:
                    var texture = (own.TryGetTexture(u.Name, out var t) ? t : null) ?? (_globals.TryGetTexture(u.Name, out var g) ? g : null) ?? _white;
                    _gl.ActiveTexture(TextureUnit.Texture0 + unit);
                    _gl.BindTexture(TextureTarget.Texture2D, TextureOf(texture).Id);
                    _gl.Uniform1(u.Location, unit);
                    unit++;
                    break;
            }
        }
        _gl.ActiveTexture(TextureUnit.Texture0);
    }

    private Vec4 VectorOf(ShaderProperties own, string name) =>
        own.TryGetVector(name, out var v) || _globals.TryGetVector(name, out v) ? v : Vec4.Zero;

    private void Matrix(int location, Mat4 m) => _gl.UniformMatrix4(location, 1, false, (float*)&m);

    private GlTexture TextureOf(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var existing))
        {
            if (!existing.IsCurrent(texture))
            {
                Rlgl.DrawRenderBatchActive();
                existing.Update(texture);
            }
            return existing;
        }
        Rlgl.DrawRenderBatchActive();
        var made = new GlTexture(_gl, texture);
        _textures[texture] = made;
        texture.DeviceHandle = made;
        return made;
    }

    // ---- UI ----

    private void DrawTexture(Texture texture, PixelRect rect, Color4 tint)
    {
        var gl = TextureOf(texture);
        var raylibTexture = new Texture2D { Id = gl.Id, Width = gl.Width, Height = gl.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        // Stored bottom row first: a negative source height draws it upright.
        Raylib.DrawTexturePro(raylibTexture, new Rectangle(0, 0, gl.Width, -gl.Height), ToRectangle(rect), Vector2.Zero, 0f, ToColor(tint));
    }

    private void DrawText(in UiDrawCommand command)
    {
        var text = command.Text ?? "";
        var size = command.FontSize;
        var font = _fonts.FontFor(size);
        var spacing = _fonts.Spacing(size);
        var width = Raylib.MeasureTextEx(font, text, size, spacing).X;
        var rect = command.Rect;
        var x = TextLines.LineX(rect, width, command.Align);
        var y = rect.Y + (rect.Height - size) / 2f;
        // Whole pixels keep the glyphs as sharp as they were rasterised.
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        var color = ToColor(command.Color);
        var italic = (command.Style & UiTextStyle.Italic) != 0;
        if (italic)
        {
            // One face serves every style: italic leans the glyphs about their baseline, so each line keeps its place.
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(new Matrix4x4(
                1f, 0f, 0f, 0f,
                -ItalicSlant, 1f, 0f, 0f,
                0f, 0f, 1f, 0f,
                ItalicSlant * (at.Y + size), 0f, 0f, 1f)));
        }
        Raylib.DrawTextEx(font, text, at, size, spacing, color);
        if ((command.Style & UiTextStyle.Bold) != 0)
        {
            // Bold is the glyphs drawn again a little to the right: strokes thicken by that much.
            Raylib.DrawTextEx(font, text, at + new Vector2(BoldOffset(size), 0f), size, spacing, color);
        }
        if (italic)
        {
            Rlgl.PopMatrix();
        }
    }

    // Horizontal lean of italic text per unit of height above the baseline (about 11 degrees).
    private const float ItalicSlant = 0.2f;

    private static float BoldOffset(float size) => MathF.Max(1f, MathF.Round(size / 24f));

    private static void Scissor(PixelRect rect)
    {
        var x = (int)MathF.Floor(rect.X);
        var y = (int)MathF.Floor(rect.Y);
        Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(rect.Right) - x, (int)MathF.Ceiling(rect.Bottom) - y);
    }

    private static Rectangle ToRectangle(PixelRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color ToColor(Color4 c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));
}
