using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;
using Qim.Engine.UI;

namespace Qim.Engine.Rendering;

/// <summary>
/// A perspective camera: it looks along its node's forward (+z) with its node's up, and draws the renderers whose
/// layer is in <see cref="CullingMask"/>. Cameras draw by ascending <see cref="Depth"/>, so a higher depth draws over.
/// Screen points are pixels with the origin at the top-left corner and y down, as the input reports them.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>Distance from the camera to the near clipping plane, in world units along its forward.</summary>
    public float NearClip = 0.1f;

    /// <summary>Distance from the camera to the far clipping plane, in world units along its forward.</summary>
    public float FarClip = 1000f;

    public CameraClearMode ClearMode = CameraClearMode.Color;

    public Color4 BackgroundColor = new(0.11f, 0.13f, 0.18f);

    /// <summary>One bit per layer; every layer by default.</summary>
    public int CullingMask = -1;

    /// <summary>Drawing order among cameras: lower first, so a higher depth draws over.</summary>
    public float Depth;

    /// <summary>The part of the screen drawn into, as fractions of it: x, y (from the top-left), width, height.</summary>
    public Vec4 Viewport = new(0f, 0f, 1f, 1f);

    internal int EnableSerial { get; private set; }

    private RenderSystem System => RenderSystem.Of(World);

    /// <summary>The viewport in screen pixels.</summary>
    public PixelRect PixelRect
    {
        get
        {
            var screen = System.ScreenSize;
            return new PixelRect(Viewport.X * screen.X, Viewport.Y * screen.Y, Viewport.Z * screen.X, Viewport.W * screen.Y);
        }
    }

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect
    {
        get
        {
            var rect = PixelRect;
            return rect.Height > 0f ? rect.Width / rect.Height : 1f;
        }
    }

    /// <summary>World to camera space: the camera at the origin looking along +z, +y up (scale of the node ignored).</summary>
    public Mat4 WorldToCamera => Mat4.TRS(Transform.Position, Transform.Rotation, Vec3.One).Inverse;

    /// <summary>Camera to clip space; clip depth runs from -1 at the near plane to +1 at the far plane.</summary>
    public Mat4 Projection => Mat4.Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public Mat4 WorldToClip => Projection * WorldToCamera;

    /// <summary>What a device is given to draw through this camera.</summary>
    public CameraView View => new(Node.Name, WorldToCamera, Projection, Transform.Position, PixelRect);

    /// <summary>
    /// The ray from the near plane through a screen point, in world space. The point through the viewport's centre
    /// runs along the camera's forward.
    /// </summary>
    public Ray3 ScreenPointToRay(Vec2 screenPoint)
    {
        var inverse = WorldToClip.Inverse;
        var ndc = ToNdc(screenPoint);
        var near = Unproject(inverse, new Vec4(ndc.X, ndc.Y, -1f, 1f));
        var far = Unproject(inverse, new Vec4(ndc.X, ndc.Y, 1f, 1f));
        return new Ray3(near, far - near);
    }

    /// <summary>
    /// Where a world point appears: x and y in screen pixels (top-left origin, y down), z its distance in front of
    /// the camera along its forward (negative behind it).
    /// </summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        var clip = Projection * (WorldToCamera * new Vec4(world, 1f));
        var viewZ = clip.W;
        if (MathF.Abs(viewZ) < 1e-12f) return new Vec3(float.NaN, float.NaN, 0f);
        var rect = PixelRect;
        var x = rect.X + (clip.X / viewZ + 1f) * 0.5f * rect.Width;
        var y = rect.Y + (1f - clip.Y / viewZ) * 0.5f * rect.Height;
        return new Vec3(x, y, viewZ);
    }

    /// <summary>The world point at a screen point (pixels) and a distance z in front of the camera along its forward.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen)
    {
        var ndc = ToNdc(new Vec2(screen.X, screen.Y));
        var tanHalf = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var local = new Vec3(ndc.X * tanHalf * Aspect * screen.Z, ndc.Y * tanHalf * screen.Z, screen.Z);
        return Transform.Position + Transform.Rotation * local;
    }

    private Vec2 ToNdc(Vec2 screenPoint)
    {
        var rect = PixelRect;
        var x = rect.Width > 0f ? (screenPoint.X - rect.X) / rect.Width * 2f - 1f : 0f;
        var y = rect.Height > 0f ? 1f - (screenPoint.Y - rect.Y) / rect.Height * 2f : 0f;
        return new Vec2(x, y);
    }

    private static Vec3 Unproject(Mat4 inverse, Vec4 clip)
    {
        var p = inverse * clip;
        return new Vec3(p.X / p.W, p.Y / p.W, p.Z / p.W);
    }

    protected internal override void OnEnabled() => EnableSerial = System.AddCamera(this);

    protected internal override void OnDisabled() => System.RemoveCamera(this);
}
