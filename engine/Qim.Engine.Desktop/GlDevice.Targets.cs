/*
 * Directs raw GL drawing to off-screen targets or the window, and copies a target through a
 * material with a full-area quad. TargetOf creates the GL side of a RenderTarget on first use and
 * keeps it in _targets until FreeRenderTarget deletes it. _boundColor follows the bound
 * framebuffer, null meaning the window, and viewports are computed from it, so the two change
 * together.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Raylib_cs;
using Silk.NET.OpenGL;
using Mesh = Qim.Engine.Rendering.Mesh;
using Material = Qim.Engine.Rendering.Material;

namespace Qim.Engine.Desktop;

// Off-screen targets, blits and the depth and stencil state that filtered draws put over the passes' own.
public sealed unsafe partial class GlDevice
{
    private const string MainTex = "_MainTex";
    private const string MainTexTexelSize = "_MainTex_TexelSize";

    /// <summary>
    /// With no colour target the window is bound and depth is ignored. The viewport is set last
    /// because its calculation reads _boundColor.
    /// </summary>
    public void SetRenderTarget(RenderTarget? color, RenderTarget? depth)
    {
        EnterRawGl();
        if (color is null)
        {
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            _boundColor = null;
        }
        else
        {
            var target = TargetOf(color);
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, target.FramebufferWith(depth is null ? null : TargetOf(depth)));
            _boundColor = target;
        }
        ApplyViewport();
    }

    public void Blit(RenderTarget source, Material material, int passIndex)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(material);
        // The cast turns a negative index into a very large one, so one comparison rejects both
        // ends.
        if ((uint)passIndex >= (uint)material.Shader.PassCount)
            throw new ArgumentOutOfRangeException(nameof(passIndex), $"shader '{material.Shader.Name}' has no pass {passIndex}");
        // Without a program for this pass nothing is drawn, and the GL state has not been touched
        // yet.
        if (ProgramFor(material, passIndex) is not { } program) return;
        var quad = MeshOf(_blitQuad);
        EnterRawGl();
        var pass = material.Shader.Passes[passIndex];
        // ApplyState reads _state, so the override is set aside to let the pass's own blending
        // apply with no stencil test, then put back for later draws.
        var saved = _state;
        _state = RenderStateBlock.None;
        ApplyState(pass, material);
        _state = saved;
        // A blit covers the target whatever the pass says about faces and depth.
        _gl.Disable(EnableCap.CullFace);
        _gl.Disable(EnableCap.DepthTest);
        _gl.DepthMask(false);
        // Covers the whole bound target, not the camera's part of it; the ApplyViewport at the end
        // restores the camera's.
        if (_boundColor is { } bound) _gl.Viewport(0, 0, (uint)bound.Width, (uint)bound.Height);
        else ApplyViewport();
        _gl.UseProgram(program.Id);
        // Set only while the uniforms are filled in, and cleared even if that throws, so later
        // draws do not see this source.
        _blitSource = TargetOf(source);
        try { SetUniforms(program, material.Properties, Mat4.Identity); }
        finally { _blitSource = null; }
        foreach (var chunk in quad.Parts[0])
        {
            _gl.BindVertexArray(chunk.Vao);
            _gl.DrawElements(chunk.Mode, chunk.Count, DrawElementsType.UnsignedShort, null);
        }
        _gl.BindVertexArray(0);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindTexture(TextureTarget.Texture2D, 0);
        ApplyViewport();
    }

    /// <summary>
    /// Only stored here; it reaches GL at the next ApplyState.
    /// </summary>
    public void SetStateOverride(in RenderStateBlock state) => _state = state;

    public void FreeRenderTarget(RenderTarget target)
    {
        // A target that was never used on this device, or is already freed, has no entry and is
        // left alone.
        if (!_targets.Remove(target, out var gl)) return;
        EnterRawGl();
        if (ReferenceEquals(_boundColor, gl))
        {
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            _boundColor = null;
        }
        // Other targets may have been paired with this one as their depth, so they drop it before
        // it is deleted.
        foreach (var other in _targets.Values) other.ForgetDepth(gl);
        gl.Delete();
        target.DeviceHandle = null;
    }

    private GlRenderTarget TargetOf(RenderTarget target)
    {
        if (_targets.TryGetValue(target, out var existing)) return existing;
        Rlgl.DrawRenderBatchActive();
        var made = new GlRenderTarget(_gl, target);
        _targets[target] = made;
        target.DeviceHandle = made;
        return made;
    }

    /// <summary>
    /// Positions run from -1 to 1 and texture coordinates from 0 to 1 with v = 0 at the bottom, as
    /// GL stores rows; position 0 samples 0.5.
    /// </summary>
    private static Mesh BlitQuad()
    {
        var mesh = new Mesh("blit quad")
        {
            Vertices = [new Vec3(-1f, -1f, 0f), new Vec3(1f, -1f, 0f), new Vec3(1f, 1f, 0f), new Vec3(-1f, 1f, 0f)],
            Uvs = [new Vec2(0f, 0f), new Vec2(1f, 0f), new Vec2(1f, 1f), new Vec2(0f, 1f)],
        };
        mesh.SetIndices([0, 1, 2, 0, 2, 3]);
        return mesh;
    }
}
