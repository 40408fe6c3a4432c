/*
 * Exercises the rich text components inside a small UI scene. Labels are judged by the text
 * commands in the draw list, the input field by simulated taps and keys, and the 3D text by its
 * quads and bounds. Simulated typing and key presses reach a field only when the host is stepped,
 * so the tests queue input, step, and then look at the result.
 */
using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.UI;
using Qim.Engine.UI.Rich;

namespace Qim.Data.Tests.Rich;

public sealed class RichComponentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's nodes or
    /// focus.
    /// </summary>
    private readonly UiScene m_Stage = new();

    public void Dispose() => m_Stage.Dispose();

    [Fact]
    public void A_rich_label_draws_each_run_in_its_colour_one_after_another()
    {
        var node = m_Stage.Box("label", 0f, 0f, 400f, 40f);
        var label = node.AddComponent<RichLabel>();
        label.Text = "<color=#FF0000>red</color> rest";

        var texts = UiSystem.Of(m_Stage.World).BuildDrawList(800, 600).Commands.Where(c => c.Kind == UiDrawKind.Text).ToList();

        Assert.Equal(["red", " rest"], texts.Select(t => t.Text));
        Assert.Equal(Color4.Red, texts[0].Color);
        Assert.Equal(Color4.Black, texts[1].Color);
        // Only the order of the runs is checked, so the test does not depend on measured glyph
        // widths.
        Assert.True(texts[1].Rect.X > texts[0].Rect.X);
        Assert.Equal("red rest", label.PlainText);
        // With markup turned off the tags count as ordinary characters, without the text being set
        // again.
        label.RichText = false;
        Assert.Equal("<color=#FF0000>red</color> rest", label.PlainText);
    }

    [Fact]
    public void A_rich_label_hands_each_runs_bold_and_italic_to_the_drawing()
    {
        var label = m_Stage.Box("label", 0f, 0f, 400f, 40f).AddComponent<RichLabel>();
        label.Text = "a<b>b<i>c</i></b><i>d</i>";

        var texts = UiSystem.Of(m_Stage.World).BuildDrawList(800, 600).Commands.Where(c => c.Kind == UiDrawKind.Text).ToList();

        // "c" lies inside both tags and carries both flags; "d" comes after the bold tag has
        // closed and keeps only italic.
        Assert.Equal(
            [("a", UiTextStyle.None), ("b", UiTextStyle.Bold), ("c", UiTextStyle.Bold | UiTextStyle.Italic), ("d", UiTextStyle.Italic)],
            texts.Select(t => (t.Text, t.Style)));
    }

    [Fact]
    public void A_rich_input_field_takes_typed_text_while_focused_and_submits_on_enter()
    {
        var node = m_Stage.Box("field", 0f, 0f, 300f, 40f);
        var shown = m_Stage.Host.Spawn("text");
        shown.Transform.SetParent(node.Transform, keepWorld: false);
        // The label sits on a child of the field's node, and the last checks show that the field
        // passes its text on to it.
        var label = shown.AddComponent<RichLabel>();
        var field = node.AddComponent<RichInputField>();
        var changes = new List<string>();
        string? submitted = null;
        field.Changed.AddListener(changes.Add);
        field.Submitted.AddListener(text => submitted = text);

        // Typed before the tap gives focus, so this text must be dropped and cause no change
        // notice.
        m_Stage.Input.TypeText("ignored");
        m_Stage.Host.Step();
        m_Stage.Tap(0, 10f, 10f);
        // Typed in a single step, so it counts as one change; Backspace then makes the second by
        // removing the "!".
        m_Stage.Input.TypeText("<b>hi</b>!");
        m_Stage.Host.Step();
        m_Stage.Input.KeyDown(Key.Backspace);
        m_Stage.Host.Step();
        m_Stage.Input.KeyUp(Key.Backspace);
        m_Stage.Input.KeyDown(Key.Enter);
        m_Stage.Host.Step();

        Assert.Equal(["<b>hi</b>!", "<b>hi</b>"], changes);
        Assert.Equal("<b>hi</b>", submitted);
        // The field keeps the raw markup, while the label parses it and shows only "hi".
        Assert.Equal("hi", label.PlainText);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Backspace_and_the_limit_take_a_character_outside_the_basic_plane_whole()
    {
        var field = m_Stage.Box("field", 0f, 0f, 300f, 40f).AddComponent<RichInputField>();
        m_Stage.Tap(0, 10f, 10f);
        // The emoji takes two UTF-16 units, and one Backspace has to remove both or half a pair
        // would remain.
        m_Stage.Input.TypeText("a\U0001F600");
        m_Stage.Host.Step();
        m_Stage.Input.KeyDown(Key.Backspace);
        m_Stage.Host.Step();

        Assert.Equal("a", field.Text);
        field.CharacterLimit = 2;
        // The limit counts UTF-16 units. This text needs three, and cutting at two would split the
        // pair, so the whole emoji goes and "a" remains. In the next case the pair fills the limit
        // and "b" is dropped.
        field.Text = "a\U0001F600";
        Assert.Equal("a", field.Text);
        field.Text = "\U0001F600b";
        Assert.Equal("\U0001F600", field.Text);
    }

    [Fact]
    public void Text_in_3d_gives_a_character_outside_the_basic_plane_one_quad()
    {
        var text = m_Stage.Host.Spawn("sign").AddComponent<Text3D>();
        text.CharacterSize = 1f;

        text.Text = "\U0001F600a";

        Assert.Equal(2, text.QuadCount);
        Assert.Equal(2f, text.Bounds.Max.X);
    }

    [Fact]
    public void Text_in_3d_rebuilds_its_quads_and_tells_its_listeners()
    {
        var text = m_Stage.Host.Spawn("sign").AddComponent<Text3D>();
        var notices = 0;
        text.VerticesChanged.AddListener(_ => notices++);

        text.Text = "ab c\n<b>d</b>";
        text.CharacterSize = 0.5f;
        // Setting the same size again must raise no notice, which is why two are expected for
        // three assignments.
        text.CharacterSize = 0.5f;

        Assert.Equal(2, notices);
        // Only a, b, c and d get quads; the space, the line break and the tags get none. At four
        // vertices a quad that makes 16.
        Assert.Equal(4, text.QuadCount);
        Assert.Equal(16, text.Vertices.Count);
        var bounds = text.Bounds;
        // The second line starts 0.5 * 1.2 = 0.6 down and is 0.5 high, so the lowest point is
        // -1.1. The space still takes up width: four characters of 0.5 make the 2 on the right.
        Assert.Equal(new Vec3(0f, -0.5f * 1.2f - 0.5f, 0f), bounds.Min);
        Assert.Equal(new Vec3(2f, 0f, 0f), bounds.Max);
    }
}
