using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Engine.UI;
using Qim.Player.Boot;
using Qim.Testing;

namespace Qim.Player.Tests;

/// <summary>The boot scene from the player's built-in content, run headless: scene file, UI, routine and input together.</summary>
public sealed class BootSceneTests : IDisposable
{
    private readonly TestWorld _test = new();
    private readonly RecordingDevice _device = new(1280, 720);

    public BootSceneTests()
    {
        RenderSystem.Of(_test.World).Device = _device;
        PlayerApp.AddBuiltInContent(_test.World);
        _test.World.Scenes.Load(PlayerApp.BootScene);
    }

    public void Dispose() => _test.Dispose();

    private static readonly Color4 Fill = new(0x4A / 255f, 0xA3 / 255f, 0xF8 / 255f);

    [Fact]
    public void The_bar_fills_over_the_loading_time_while_the_status_names_the_step()
    {
        var loading = Node.Find("UI")!.GetComponent<LoadingScreen>()!;
        var status = Node.Find("Status")!.GetComponent<Label>()!;
        _test.Step(76);
        Assert.Equal(0.5f, loading.Progress, 2);
        Assert.Equal("Reading built-in content… 50%", status.Text);
        Assert.Equal(280f, FillWidth(), 0);

        _test.Step(90);
        Assert.True(loading.IsDone);
        Assert.Equal("Ready", status.Text);
        Assert.Equal(560f, FillWidth(), 0);
        Assert.Empty(_test.Messages(Qim.Engine.Logging.LogType.Exception));
    }

    [Fact]
    public void The_about_button_opens_the_dialog_and_its_button_or_a_key_closes_it()
    {
        // Find looks at active objects only; the dialog starts hidden.
        var dialog = Node.Find("UI")!.Transform.FindChild("Dialog")!.Node.GetComponent<MessageDialog>()!;
        _test.Step();
        Assert.False(dialog.IsOpen);

        Click(new Vec2(1174f, 665f));
        Assert.True(dialog.IsOpen);
        Assert.Equal("About Qim Player", dialog.Title!.Text);
        Assert.Contains(_device.LastFrame.Single(c => c.Kind == RecordedCommandKind.DrawUi).Ui!.Commands,
            c => c.Kind == UiDrawKind.Text && c.Text == "OK");

        Click(new Vec2(832f, 434f));
        Assert.False(dialog.IsOpen);

        Click(new Vec2(1174f, 665f));
        Assert.True(dialog.IsOpen);
        InputState.Of(_test.World).KeyDown(Key.Escape);
        _test.Step();
        Assert.False(dialog.IsOpen);
    }

    [Fact]
    public void The_boot_scene_draws_a_lit_shape_through_its_camera()
    {
        _test.Step();
        var frame = _device.LastFrame;
        Assert.Equal("Main Camera", frame.Single(c => c.Kind == RecordedCommandKind.SetCamera).Camera.Name);
        var draw = frame.Single(c => c.Kind == RecordedCommandKind.DrawMesh);
        Assert.Equal("Standard", draw.Material!.Shader.Name);
        Assert.NotNull(RenderSystem.Of(_test.World).MainLight);
    }

    private void Click(Vec2 at) => UiPointer.Click(_test, at);

    /// <summary>The fill's width as the last frame drew it.</summary>
    private float FillWidth()
    {
        var ui = _device.LastFrame.Single(c => c.Kind == RecordedCommandKind.DrawUi).Ui!;
        return ui.Commands.Single(c => c.Kind == UiDrawKind.FillRect && c.Color == Fill).Rect.Width;
    }
}
