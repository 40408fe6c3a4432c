using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;
using Qim.Engine.UI;

namespace Qim.Testing;

/// <summary>A test world for UI: one canvas at one pixel per unit, boxes placed by their top-left corner, and pointer steps.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(int width = 800, int height = 600)
    {
        Input = InputState.Of(World);
        Input.SetScreenSize(width, height);
        Ui = UiSystem.Of(World);
        CanvasNode = Host.Spawn("canvas");
        Canvas = CanvasNode.AddComponent<Canvas>();
        Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
    }

    public TestWorld Host { get; } = new();

    public World World => Host.World;

    public InputState Input { get; }

    public UiSystem Ui { get; }

    public UiEventSystem Events => Ui.Events;

    public Node CanvasNode { get; }

    public Canvas Canvas { get; }

    /// <summary>A journal that recording components of a test may write into.</summary>
    public List<string> Log { get; } = [];

    /// <summary>A node with an image whose rect is (x, y, w, h) inside its parent (the canvas by default).</summary>
    public Node Box(string name, float x, float y, float w, float h, Node? parent = null)
    {
        var node = Host.Spawn(name);
        node.Transform.SetParent((parent ?? CanvasNode).Transform, keepWorld: false);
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
