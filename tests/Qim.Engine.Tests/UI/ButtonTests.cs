using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.UI;
using Xunit;

namespace Qim.Engine.Tests.UI;

public sealed class ButtonTests
{
    private static (UiScene Ui, Button Button, List<string> Log) Scene()
    {
        var ui = new UiScene();
        var button = ui.Box("button", 0f, 0f, 100f, 100f).AddComponent<Button>();
        var log = new List<string>();
        button.Click.AddListener(() => log.Add("click"));
        button.PointerDown.AddListener(e => log.Add($"pointer-down {e.Button} pressed={button.IsPressed}"));
        return (ui, button, log);
    }

    [Fact]
    public void Raises_its_pointer_down_event_after_the_standard_handling_and_click_on_release()
    {
        var (ui, button, log) = Scene();
        using var _ = ui;
        ui.Down(0, 50f, 50f);
        Assert.Equal(["pointer-down Primary pressed=True"], log);
        Assert.Equal(ControlState.Pressed, button.State);
        ui.Up(0, 50f, 50f);
        Assert.Equal(["pointer-down Primary pressed=True", "click"], log);
        Assert.Equal(ControlState.Normal, button.State);
    }

    // The pointer-down event comes on every pointer down; the click only for the primary button of an interactable button.
    [Theory]
    [InlineData(PointerButton.Primary, true, "pointer-down Primary pressed=True,click")]
    [InlineData(PointerButton.Secondary, true, "pointer-down Secondary pressed=False")]
    [InlineData(PointerButton.Primary, false, "pointer-down Primary pressed=False")]
    public void Clicks_only_for_the_primary_button_while_interactable(PointerButton pointerButton, bool interactable, string expected)
    {
        var (ui, button, log) = Scene();
        using var _ = ui;
        button.Interactable = interactable;
        var id = InputState.MouseButtonPointerId(pointerButton);
        ui.Tap(id, 50f, 50f);
        Assert.Equal(expected, string.Join(',', log));
    }

    [Fact]
    public void Tints_its_graphic_by_state()
    {
        var (ui, button, _) = Scene();
        using var __ = ui;
        var image = button.GetComponent<Image>()!;
        button.Colors = new TintColors { Normal = Color4.White, Hovered = Color4.Yellow, Pressed = Color4.Red, Disabled = Color4.Gray };
        ui.Move(InputState.MousePointerId, 500f, 500f);
        Assert.Equal(Color4.White, image.Tint);
        ui.Move(InputState.MousePointerId, 50f, 50f);
        Assert.Equal(Color4.Yellow, image.Tint);
        ui.Down(InputState.MousePointerId, 50f, 50f);
        Assert.Equal(Color4.Red, image.Tint);
        ui.Move(InputState.MousePointerId, 500f, 50f);
        Assert.Equal(Color4.White, image.Tint);
        ui.Up(InputState.MousePointerId, 500f, 50f);
        button.Interactable = false;
        Assert.Equal(Color4.Gray, image.Tint);
        Assert.Equal(Color4.Gray, ui.Ui.BuildDrawList(800, 600).Commands.Single().Color);
    }

    [Fact]
    public void A_derived_button_can_replace_the_click_handling_and_extend_the_others()
    {
        using var ui = new UiScene();
        var button = ui.Box("button", 0f, 0f, 100f, 100f).AddComponent<CountingButton>();
        var clicks = 0;
        button.Click.AddListener(() => clicks++);
        ui.Tap(0, 50f, 50f);
        ui.Tap(0, 50f, 50f);
        Assert.Equal(0, clicks);
        Assert.Equal(["down pressed=True", "count 1", "down pressed=True", "count 2"], button.Seen);
    }

    private sealed class CountingButton : Button
    {
        public List<string> Seen { get; } = [];

        public override void HandlePointerDown(PointerEvent pointer)
        {
            base.HandlePointerDown(pointer);
            Seen.Add($"down pressed={IsPressed}");
        }

        public override void HandlePointerClick(PointerEvent pointer) => Seen.Add($"count {pointer.ClickCount}");
    }
}
