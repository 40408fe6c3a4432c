using Qim.Application.UI;
using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Engine.UI;
using Qim.Player.Boot;
using Qim.Testing;

namespace Qim.Player.Tests;

/// <summary>The boot scene from the player's built-in content, run headless: the start-up road's scene, its loading screen and dialogs.</summary>
public sealed class BootSceneTests : IDisposable
{
    private readonly BootRoad _roadServer = new();
    private readonly TestWorld _test = new();
    private readonly RecordingDevice _device = new(1280, 720);

    public BootSceneTests()
    {
        QimNative.ResetForTests(null);
        RenderSystem.Of(_test.World).Device = _device;
        InputState.Of(_test.World).SetScreenSize(1280, 720);
        PlayerApp.AddBuiltInContent(_test.World);
        _test.World.Scenes.Load(PlayerApp.BootScene);
    }

    public void Dispose()
    {
        _test.Dispose();
        _roadServer.Dispose();
        QimNative.ResetForTests(null);
    }

    private static PatchBegin Begin => Node.Find("Road")!.GetComponent<PatchBegin>()!;

    private static UILoadingRef Loading => Node.Find("Loading")!.GetComponent<UILoadingRef>()!;

    private static Node Ui(string path) => Node.Find("UI")!.Transform.Find(path)!.Node;

    [Fact]
    public void The_scene_ties_the_road_together_and_the_loading_screen_waits_hidden_for_its_first_update()
    {
        var begin = Begin;
        var loading = Loading;
        Assert.Same(begin, Node.Find("Road")!.GetComponent<LoadDll>()!.PatchBegin);
        Assert.Same(begin.Loader, Node.Find("Road")!.GetComponent<LoadDll>());
        Assert.Same(loading, begin.Loading);
        Assert.Equal("UI/PatchMessage", begin.MessageBox.Node.Path);
        Assert.False(begin.MessageBox.IsShown);
        Assert.All(new object?[] { loading.btn_exit, loading.slider_loadingBar, loading.txt_status, loading.txt_pro }, Assert.NotNull);
        Assert.Equal("LoadingRoot", loading.Node.Transform.Parent!.Node.Path);
        Assert.Same(begin.BottomBar, loading.txt_pro!.Node.Transform.Parent!.Parent!.Node);
        Assert.False(begin.BottomBar!.ActiveSelf);
        Assert.NotNull(Node.Find("Log")!.GetComponent<ApplicationLog>());
        Assert.NotNull(Node.Find("AppMsgReceiver")!.GetComponent<AOTRoot.ReceiveAppMsg>());

        // The bar holds the game-code steps above 1 and is not for the user to drag.
        var bar = loading.slider_loadingBar!;
        Assert.False(bar.Interactable);
        bar.Value = 1.0f + 0.05f + 0.05f;
        Assert.Equal(1.0999999f, bar.Value);
        bar.Value = 1.05f;
        Assert.Equal(1.05f, bar.Value);
    }

    [Fact]
    public void The_first_frame_shows_the_bottom_bar_at_the_start_of_the_road_and_the_loading_root_outlives_the_boot_scene()
    {
        _test.Step();

        Assert.True(Begin.BottomBar!.ActiveInHierarchy);
        Assert.Equal((0f, "Patch Begin"), (Loading.slider_loadingBar!.Value, Loading.txt_status!.Text));
        Assert.Contains(UiCommands(), c => c.Kind == UiDrawKind.Text && c.Text == "Patch Begin");

        _test.World.Scenes.LoadFromText("""{ "objects": [ { "name": "QimMainGame" } ] }""", "Main");
        _test.Step();
        Assert.Null(Node.Find("Road"));
        Assert.Null(Node.Find("Title"));
        Assert.NotNull(Node.Find("Loading"));
        Assert.NotNull(Node.Find("AppMsgReceiver"));
    }

    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 1600, 300 }, { 320, 240 }, { 480, 270 }, { 2560, 270 }, { 480, 900 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void At_any_window_size_the_loading_bar_and_status_stay_on_screen_and_clear_of_the_title(int width, int height)
    {
        InputState.Of(_test.World).SetScreenSize(width, height);
        _device.Width = width;
        _device.Height = height;
        _test.Step();
        Begin.DownloadProgressUpdate(12, 5, 48_000_000, 21_000_000);
        Begin.MessageBox.Show("Found update patch files, Total count 12 Total size 45.8MB", null);
        _test.Step();

        var screen = new PixelRect(0, 0, width, height);
        var bottom = new[] { Rect(Loading.slider_loadingBar!.Node), Rect(Loading.txt_status!.Node) };
        var top = new[] { Rect(Ui("Title")), Rect(Ui("Tagline")), Rect(Ui("HostInfo")), Rect(Ui("AboutButton")) };
        foreach (var r in bottom.Concat(top).Append(Rect(Ui("PatchMessage/Panel"))))
            Assert.True(Inside(r, screen), $"{r} is not inside the {width}x{height} window");
        foreach (var b in bottom)
            foreach (var t in top)
                Assert.False(Overlap(b, t), $"{b} overlaps {t} at {width}x{height}");
        Assert.Contains(UiCommands(), c => c.Kind == UiDrawKind.Text && c.Text == "5/12 (20.0MB/45.8MB\uFF09");
    }

    [Fact]
    public void The_roads_dialog_is_drawn_over_the_loading_screen()
    {
        _test.Step();
        Begin.MessageBox.Show("Failed to download file:code.bundle", null);
        _test.Step();

        var texts = UiCommands().Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text).ToList();
        Assert.True(texts.IndexOf("Failed to download file:code.bundle") > texts.IndexOf("Patch Begin"));
        Assert.Contains("OK", texts);
    }

    [Fact]
    public void The_about_button_opens_the_dialog_and_its_button_or_a_key_closes_it()
    {
        // Find looks at active objects only; the dialog starts hidden.
        var dialog = Node.Find("UI")!.Transform.FindChild("Dialog")!.Node.GetComponent<MessageDialog>()!;
        _test.Step();
        Assert.False(dialog.IsOpen);

        Click(new Vec2(1174f, 47f));
        Assert.True(dialog.IsOpen);
        Assert.Equal("About Qim Player", dialog.Title!.Text);
        Assert.Contains(UiCommands(), c => c.Kind == UiDrawKind.Text && c.Text == "OK");

        Click(new Vec2(832f, 434f));
        Assert.False(dialog.IsOpen);

        Click(new Vec2(1174f, 47f));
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

    private IEnumerable<UiDrawCommand> UiCommands() =>
        _device.LastFrame.Where(c => c.Kind == RecordedCommandKind.DrawUi).SelectMany(c => c.Ui!.Commands);

    private static PixelRect Rect(Node node) => node.GetComponent<RectLayout>()!.Rect;

    private static bool Inside(PixelRect r, PixelRect screen) =>
        r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.Right <= screen.Right + 0.5f && r.Bottom <= screen.Bottom + 0.5f;

    private static bool Overlap(PixelRect a, PixelRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
