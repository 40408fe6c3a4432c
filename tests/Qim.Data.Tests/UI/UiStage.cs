using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;
using Qim.Engine.UI;
using Qim.Testing;

namespace Qim.Data.Tests.UI;

/// <summary>A headless world with one canvas at one pixel per unit, boxes by their top-left corner, and pointer steps.</summary>
internal sealed class UiStage : IDisposable
{
    public UiStage()
    {
        Input = InputState.Of(World);
        Input.SetScreenSize(800, 600);
        CanvasNode = Host.Spawn("canvas");
        CanvasNode.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
    }

    public TestWorld Host { get; } = new();

    public World World => Host.World;

    public InputState Input { get; }

    public Node CanvasNode { get; }

    /// <summary>A node with an image (its hit area) at (x, y, w, h) on the canvas.</summary>
    public Node Box(string name, float x, float y, float w, float h)
    {
        var node = Host.Spawn(name);
        node.Transform.SetParent(CanvasNode.Transform, keepWorld: false);
        node.AddComponent<RectLayout>().Pin(Vec2.Zero, new Vec2(x, y), new Vec2(w, h));
        node.AddComponent<Image>();
        return node;
    }

    public void Down(int id, float x, float y, float dt = 1f / 60f)
    {
        Input.PointerDown(id, new Vec2(x, y));
        Host.Step(1, dt);
    }

    public void Move(int id, float x, float y, float dt = 1f / 60f)
    {
        Input.PointerMove(id, new Vec2(x, y));
        Host.Step(1, dt);
    }

    public void Up(int id, float x, float y, float dt = 1f / 60f)
    {
        Input.PointerUp(id, new Vec2(x, y));
        Host.Step(1, dt);
    }

    /// <summary>Down in one frame, up in the next, both at (x, y).</summary>
    public void Tap(int id, float x, float y)
    {
        Down(id, x, y);
        Up(id, x, y);
    }

    public void Dispose() => Host.Dispose();
}
