using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.UI;
using Xunit;

namespace Qim.Engine.Tests.UI;

public sealed class ControlTests
{
    // A 200 px slider from 10 to 20 at x 100..300: press, then drag, each setting the value from x.
    [Theory]
    [InlineData(150f, 250f, 12.5f, 17.5f, false)]
    [InlineData(100f, 500f, 10f, 20f, false)]      // past the end stays at the end
    [InlineData(50f, 103f, 10f, 10.15f, false)]    // a press left of the rect does not reach the slider; small drags follow at once
    [InlineData(151f, 259f, 13f, 18f, true)]
    public void Slider_value_follows_press_and_drag(float pressX, float dragX, float afterPress, float afterDrag, bool whole)
    {
        using var ui = new UiScene();
        var slider = ui.Box("slider", 100f, 0f, 200f, 40f).AddComponent<Slider>();
        slider.Min = 10f;
        slider.Max = 20f;
        slider.WholeNumbers = whole;
        var changes = new List<float>();
        slider.Changed.AddListener(changes.Add);
        var start = pressX < 100f ? 100f : pressX;
        ui.Down(0, start, 20f);
        Assert.Equal(afterPress, slider.Value, 3);
        ui.Move(0, dragX, 20f);
        Assert.Equal(afterDrag, slider.Value, 3);
        ui.Up(0, dragX, 20f);
        Assert.Equal(slider.Value, changes.Last(), 3);
    }

    [Fact]
    public void Slider_moves_its_fill_and_handle_and_reads_bottom_to_top()
    {
        using var ui = new UiScene();
        var node = ui.Box("slider", 0f, 0f, 40f, 200f);
        var fill = ui.Box("fill", 0f, 0f, 0f, 0f, node).GetComponent<RectLayout>()!;
        fill.SizeDelta = Vec2.Zero;
        var slider = node.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        slider.Fill = fill;
        ui.Down(0, 20f, 150f);
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal(new PixelRect(0f, 150f, 40f, 50f), fill.Rect);
        slider.Value = 7f;
        Assert.Equal(1f, slider.Value);
        Assert.Equal(new PixelRect(0f, 0f, 40f, 200f), fill.Rect);
    }

    [Fact]
    public void Toggle_flips_on_click_raises_changed_and_shows_its_checkmark()
    {
        using var ui = new UiScene();
        var node = ui.Box("toggle", 0f, 0f, 50f, 50f);
        var mark = ui.Box("mark", 10f, 10f, 30f, 30f, node).GetComponent<Image>()!;
        var toggle = node.AddComponent<Toggle>();
        toggle.Checkmark = mark;
        var changes = new List<bool>();
        toggle.Changed.AddListener(changes.Add);
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(mark.Enabled);

        ui.Tap(0, 5f, 5f);
        ui.Tap(0, 20f, 20f);
        Assert.Equal([true, false], changes);
        ui.Tap(0, 5f, 5f);
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);

        toggle.Interactable = false;
        ui.Tap(0, 5f, 5f);
        toggle.IsOn = true;
        Assert.Equal([true, false, true], changes);
    }

    private static (UiScene Ui, InputField Field, List<string> Log) Field(int limit = 0)
    {
        var ui = new UiScene();
        var node = ui.Box("field", 0f, 0f, 300f, 40f);
        var text = ui.Box("text", 0f, 0f, 0f, 0f, node);
        text.GetComponent<RectLayout>()!.Fill();
        text.AddComponent<Label>().FontSize = 20f;
        var placeholder = ui.Box("placeholder", 0f, 0f, 10f, 10f, node).AddComponent<Label>();
        var field = node.AddComponent<InputField>();
        field.Placeholder = placeholder;
        field.CharacterLimit = limit;
        var log = new List<string>();
        field.Changed.AddListener(t => log.Add("changed " + t));
        field.Submitted.AddListener(t => log.Add("submitted " + t));
        return (ui, field, log);
    }

    [Fact]
    public void Input_field_takes_typed_text_and_editing_keys_once_focused()
    {
        var (ui, field, log) = Field();
        using var _ = ui;
        ui.Input.TypeText("ignored");
        ui.Host.Step();
        Assert.Equal("", field.Text);

        Assert.True(field.Placeholder!.Enabled);
        ui.Tap(0, 10f, 10f);
        Assert.True(field.IsFocused);
        ui.Input.TypeText("helo");
        ui.Host.Step();
        ui.Input.KeyDown(Key.Left);
        ui.Host.Step();
        ui.Input.TypeText("l");
        ui.Input.KeyUp(Key.Left);
        ui.Host.Step();
        ui.Input.KeyDown(Key.End);
        ui.Input.KeyDown(Key.Backspace);
        ui.Host.Step();
        Assert.Equal("hell", field.Text);
        Assert.Equal("hell", field.TextComponent!.Text);
        Assert.Equal(4, field.CaretPosition);
        Assert.False(field.Placeholder.Enabled);

        ui.Input.KeyDown(Key.Enter);
        ui.Host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(["changed helo", "changed hello", "changed hell", "submitted hell"], log);
    }

    [Fact]
    public void Input_field_puts_the_caret_where_pressed_keeps_its_limit_and_loses_focus_to_a_press_elsewhere()
    {
        var (ui, field, _) = Field(limit: 5);
        using var __ = ui;
        field.Text = "abcdefg";
        Assert.Equal("abcde", field.Text);
        ui.Tap(0, 21f, 10f);            // 10 px per character at font size 20: between b and c
        Assert.Equal(2, field.CaretPosition);
        ui.Input.KeyDown(Key.Delete);
        ui.Host.Step();
        ui.Input.TypeText("XYZ");
        ui.Host.Step();
        Assert.Equal("abXde", field.Text);

        var caret = ui.Ui.BuildDrawList(800, 600).Commands.Last();
        Assert.Equal(new PixelRect(30f, 0f, 2f, 25f), caret.Rect);
        ui.Tap(0, 500f, 500f);
        Assert.False(field.IsFocused);
        Assert.DoesNotContain(ui.Ui.BuildDrawList(800, 600).Commands, c => c.Rect.Width == 2f);
    }

    private const string Smile = "\uD83D\uDE00";

    [Theory]
    [InlineData("a" + Smile + "b", "Left Left Delete", 0, "ab", 1)]
    [InlineData("a" + Smile + "b", "Left Backspace", 0, "ab", 1)]
    [InlineData("a" + Smile, "Backspace", 0, "a", 1)]
    [InlineData(Smile + Smile, "Home Right", 0, Smile + Smile, 2)]
    [InlineData("a" + Smile, "", 2, "a", 1)]
    public void Input_field_edits_and_moves_by_whole_characters(string typed, string keys, int limit, string text, int caret)
    {
        var (ui, field, _) = Field(limit);
        using var __ = ui;
        ui.Tap(0, 10f, 10f);
        ui.Input.TypeText(typed);
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) ui.Input.KeyDown(Enum.Parse<Key>(key));
        ui.Host.Step();
        Assert.Equal(text, field.Text);
        Assert.Equal(caret, field.CaretPosition);
    }

    [Fact]
    public void Input_field_limit_and_caret_set_in_code_never_split_a_pair()
    {
        var (ui, field, _) = Field(limit: 2);
        using var __ = ui;
        field.Text = "a" + Smile;
        Assert.Equal("a", field.Text);
        field.CharacterLimit = 0;
        field.Text = "a" + Smile + "b";
        field.CaretPosition = 2;
        Assert.Equal(1, field.CaretPosition);
    }
}
