/*
 * Gives a linked program its uniform values and sampler textures just before a mesh is drawn.
 * SetUniforms walks the program's active uniforms: built-in names are served from the camera, the
 * object matrix or the blit source, and the rest are chosen by GL type and looked up by name, with
 * a default when nothing is set. Samplers go through SamplerTexture, which may reach TextureOf and
 * so create or refresh a GPU texture in the middle of a draw. The program must already be in use,
 * because glUniform writes to the current one.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Raylib_cs;
using Silk.NET.OpenGL;
using Texture = Qim.Engine.Rendering.Texture;

namespace Qim.Engine.Desktop;

// Uniform values: the engine's own, then the material's, then the globals.
public sealed unsafe partial class GlDevice
{
    private void SetUniforms(GlProgram program, ShaderProperties own, in Mat4 objectToWorld)
    {
        // Next free texture unit. A sampler uniform holds a unit number, not a texture id, so the
        // first sampler gets 0, the second 1.
        var unit = 0;
        foreach (var u in program.Uniforms)
        {
            switch (u.Name)
            {
                case "qim_ObjectToWorld": Matrix(u.Location, objectToWorld); continue;
                case "qim_WorldToView": Matrix(u.Location, _camera.WorldToView); continue;
                case "qim_ViewToClip": Matrix(u.Location, _camera.ViewToClip); continue;
                case "qim_ObjectToClip": Matrix(u.Location, _camera.WorldToClip * objectToWorld); continue;
                // The inverse transpose keeps normals perpendicular to the surface under uneven
                // scale: stretching x by 2 must halve a normal's x.
                case "qim_NormalToWorld": Matrix(u.Location, objectToWorld.Inverse.Transpose); continue;
                // A 200x100 source gives (0.005, 0.01, 200, 100). Outside a blit the guard fails
                // and the name is looked up by type below.
                case MainTexTexelSize when _blitSource is { } src: _gl.Uniform4(u.Location, 1f / src.Width, 1f / src.Height, src.Width, src.Height); continue;
                case "qim_CameraPosition": _gl.Uniform3(u.Location, _camera.Position.X, _camera.Position.Y, _camera.Position.Z); continue;
            }
            switch (u.Type)
            {
                case UniformType.Float:
                    _gl.Uniform1(u.Location, own.TryGetFloat(u.Name, out var f) || _globals.TryGetFloat(u.Name, out f) ? f : 0f);
                    break;
                case UniformType.Int:
                case UniformType.Bool:
                    // The cast drops the fraction: 2.9 becomes 2, and a Bool set to 0.5 becomes 0,
                    // which is false.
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
                    _gl.ActiveTexture(TextureUnit.Texture0 + unit);
                    // The texture is resolved before the bind, so an upload inside SamplerTexture,
                    // which ends by binding 0, cannot undo it.
                    _gl.BindTexture(TextureTarget.Texture2D, SamplerTexture(own, u.Name));
                    _gl.Uniform1(u.Location, unit);
                    unit++;
                    break;
            }
        }
        _gl.ActiveTexture(TextureUnit.Texture0);
    }

    /// <summary>The GL texture a sampler reads: the blit source for _MainTex during a blit, then a render target, then a texture (material first, then globals), else white.</summary>
    private uint SamplerTexture(ShaderProperties own, string name)
    {
        if (_blitSource is { } source && name == MainTex) return source.ColorTexture;
        // A material entry holding a null target stops the global target lookup and falls through
        // to textures.
        if ((own.TryGetRenderTarget(name, out var rt) || _globals.TryGetRenderTarget(name, out rt)) && rt is not null) return TargetOf(rt).ColorTexture;
        var texture = (own.TryGetTexture(name, out var t) ? t : null) ?? (_globals.TryGetTexture(name, out var g) ? g : null) ?? _white;
        return TextureOf(texture).Id;
    }

    private Vec4 VectorOf(ShaderProperties own, string name) =>
        own.TryGetVector(name, out var v) || _globals.TryGetVector(name, out v) ? v : Vec4.Zero;

    /// <summary>
    /// No transpose is requested, so Mat4 must hold its sixteen floats column by column. Passing it
    /// by value allows taking its address without pinning.
    /// </summary>
    private void Matrix(int location, Mat4 m) => _gl.UniformMatrix4(location, 1, false, (float*)&m);

    private GlTexture TextureOf(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var existing))
        {
            if (!existing.IsCurrent(texture))
            {
                // 2D draws still queued with this texture must go out first, or they would show
                // the new pixels.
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
}
