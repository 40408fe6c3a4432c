/*
 * Checks that a camera's conversions between screen, world and ray agree with each other. Screen
 * points are in pixels from the top left corner, and a third component gives the depth in front of
 * the camera. Each test builds a RenderScene of a known size, poses a camera in it and compares
 * results through AssertClose or to a few decimals, because float matrices don't invert exactly.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Engine.Tests.Rendering;

public sealed class CameraProjectionTests
{
    public static TheoryData<Vec3, Vec3> Poses => new()
    {
        { new Vec3(0f, 0f, -5f), Vec3.Zero },
        { new Vec3(3f, -2f, 7f), new Vec3(0f, 90f, 0f) },
        { new Vec3(-1f, 4f, 2f), new Vec3(35f, -120f, 10f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_ray_through_the_screen_centre_runs_along_the_camera_forward(Vec3 position, Vec3 euler)
    {
        using var scene = new RenderScene(1280, 720);
        var camera = scene.Camera("cam", position);
        camera.Transform.LocalRotation = Quat.Euler(euler);
        // (640, 360) is the middle of the 1280 x 720 screen, where the ray has no sideways part
        // and must equal the camera's forward direction in any pose.
        var ray = camera.ScreenPointToRay(new Vec2(640f, 360f));
        AssertClose(camera.Transform.Forward, ray.Direction);
        // It starts on the near plane, straight ahead of the camera.
        AssertClose(position + camera.Transform.Forward * camera.NearClip, ray.Origin);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1280f, 720f)]
    [InlineData(100f, 650f)]
    [InlineData(1000f, 20f)]
    public void World_to_screen_inverts_screen_to_world_and_rays_pass_through_the_point(float x, float y)
    {
        using var scene = new RenderScene(1280, 720);
        var camera = scene.Camera("cam", new Vec3(1f, 2f, -6f));
        camera.Transform.LocalRotation = Quat.Euler(10f, 20f, 0f);
        // The 8 is a depth along the camera's forward axis, not a distance from the camera, and it
        // must come back as Z.
        var world = camera.ScreenToWorldPoint(new Vec3(x, y, 8f));
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(8f, back.Z, 3);
        var ray = camera.ScreenPointToRay(new Vec2(x, y));
        // The ray starts on the near plane and is slanted away from the screen centre, so the way
        // to the point is not 8. The dot product measures it along the ray, which relies on a
        // direction of length 1.
        var along = Vec3.Dot(world - ray.Origin, ray.Direction);
        AssertClose(world, ray.GetPoint(along), 1e-3f);
    }

    [Fact]
    public void Screen_y_grows_downwards_and_x_to_the_right()
    {
        using var scene = new RenderScene(800, 600);
        var camera = scene.Camera("cam", new Vec3(0f, 0f, -5f));
        var upRight = camera.WorldToScreenPoint(new Vec3(1f, 1f, 0f));
        // The screen centre is (400, 300). A point up and to the right has a larger x but a
        // smaller y.
        Assert.True(upRight.X > 400f && upRight.Y < 300f, $"got {upRight}");
        Assert.Equal(5f, upRight.Z, 4);
        // The point is 5 units behind the camera; the sign of Z is how a caller can tell.
        Assert.True(camera.WorldToScreenPoint(new Vec3(0f, 0f, -10f)).Z < 0f);
    }

    [Fact]
    public void A_viewport_takes_its_part_of_the_screen_and_its_own_aspect()
    {
        using var scene = new RenderScene(1000, 500);
        var camera = scene.Camera("cam", Vec3.Zero);
        // The four parts are left, top, width and height as fractions of the screen: the right
        // half of 1000 x 500 is a 500 x 500 square, so the aspect is 1 instead of 2. Its middle is
        // at x = 500 + 250 = 750, where the ray runs straight ahead.
        camera.Viewport = new Vec4(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new Qim.Engine.UI.PixelRect(500f, 0f, 500f, 500f), camera.PixelRect);
        Assert.Equal(1f, camera.Aspect, 5);
        AssertClose(Vec3.Forward, camera.ScreenPointToRay(new Vec2(750f, 250f)).Direction);
        var frame = scene.Frame();
        Assert.Equal(camera.PixelRect, frame.Single(c => c.Kind == RecordedCommandKind.SetCamera).Camera.Viewport);
    }

    /// <summary>
    /// Compares by the length of the difference, so the tolerance is a distance and not a limit per
    /// component.
    /// </summary>
    private static void AssertClose(Vec3 expected, Vec3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).Magnitude < tolerance, $"expected {expected}, got {actual}");
}
