/*
 * Draws a TestWorld into a recording device of a chosen size, so a test can place cameras and
 * cubes, step the world and check what came out. Frame returns the recorded commands of one step,
 * and Draws condenses such commands into short strings to compare. Everything lives in the one
 * TestWorld, which Dispose ends.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim.Testing;

/// <summary>A headless world drawn by a recording device, with shortcuts for cameras and cubes.</summary>
public sealed class RenderScene : IDisposable
{
    public RenderScene(int width = 1280, int height = 720)
    {
        Device = new RecordingDevice(width, height);
        System = RenderSystem.Of(World);
        // Replaces the device that TestWorld set in its own constructor. TestWorld's frame hook
        // resizes Test.Device, not this one.
        System.Device = Device;
    }

    public TestWorld Test { get; } = new();

    public World World => Test.World;

    public RecordingDevice Device { get; }

    public RenderSystem System { get; }

    public Camera Camera(string name, Vec3 position, float depth = 0f, int cullingMask = -1)
    {
        var node = Test.Spawn(name);
        node.Transform.LocalPosition = position;
        var camera = node.AddComponent<Camera>();
        camera.Depth = depth;
        camera.CullingMask = cullingMask;
        return camera;
    }

    public MeshRenderer Cube(string name, Vec3 position, int layer = 0, Material? material = null)
    {
        var node = Test.Spawn(name);
        node.Layer = layer;
        node.Transform.LocalPosition = position;
        node.AddComponent<MeshFilter>().Mesh = MeshShapes.Cube();
        var renderer = node.AddComponent<MeshRenderer>();
        // The default material takes the node's name because Draws reports material names; a
        // supplied material appears under its own name.
        renderer.SharedMaterial = material ?? new Material(ShaderLibrary.Of(World).Find(BuiltinShaderSource.UnlitColor)) { Name = name };
        return renderer;
    }

    /// <summary>Steps one frame and returns what it drew.</summary>
    public IReadOnlyList<RecordedCommand> Frame()
    {
        Test.Step();
        return Device.LastFrame;
    }

    /// <summary>The node names drawn in one frame, in order, each under the camera it was drawn through.</summary>
    public static List<string> Draws(IEnumerable<RecordedCommand> frame)
    {
        var result = new List<string>();
        var camera = "";
        foreach (var c in frame)
        {
            // The camera stays current until the next SetCamera: camera "main", then a mesh with
            // material "a", gives "main:a".
            if (c.Kind == RecordedCommandKind.SetCamera) camera = c.Camera.Name;
            if (c.Kind == RecordedCommandKind.DrawMesh) result.Add($"{camera}:{c.Material!.Name}");
        }
        return result;
    }

    public void Dispose() => Test.Dispose();
}
