/*
 * Loads scenes from JSON text and checks that the stored fields give working UI. Load writes the
 * text to a file in the host's data folder, registers that folder as a source and loads the scene
 * by name. The tests then find the nodes by name and check layout, bound events, rich text and 3D
 * text. The JSON names types and fields as strings, so renaming one in code breaks these tests
 * only when they run.
 */
using Qim.Engine.Scenes;
using Qim.Engine.UI;
using Qim.Testing;
using Xunit;

namespace Qim.Engine.Tests.UI;

/// <summary>Takes the messages a scene file's UI events send.</summary>
public sealed class UiMessageSink : Component
{
    public List<string> Received { get; } = [];

    /// <summary>
    /// Called by name from the "Method" entry of the button's event in the scene text, so the two
    /// must be renamed together.
    /// </summary>
    public void Opened(string argument) => Received.Add("opened " + argument);

    /// <summary>
    /// The slider's entry in the scene text has no "Argument", so what arrives here is the slider's
    /// new value as text.
    /// </summary>
    public void Moved(string argument) => Received.Add("moved " + argument);
}

public sealed class UiSceneFileTests
{
    /// <summary>
    /// Both controls sit at fixed pixel places: the canvas has constant pixel size and the anchors
    /// and pivots are all zero. The tap positions in the test depend on these numbers. The "$ref"
    /// entries point at Root by its node name.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "name": "Root", "components": [
          { "type": "Qim.Engine.UI.Canvas", "fields": { "ScaleMode": "ConstantPixelSize" } },
          { "type": "Qim.Engine.Tests.UI.UiMessageSink" } ],
        "children": [
          { "name": "Ok", "components": [
              { "type": "Qim.Engine.UI.RectLayout", "fields": { "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "AnchoredPosition": [10, 10], "SizeDelta": [100, 40] } },
              { "type": "Qim.Engine.UI.Image", "fields": { "Color": "#3366FF" } },
              { "type": "Qim.Engine.UI.Button", "fields": { "_click": { "Calls": [ { "Target": { "$ref": "Root" }, "Method": "Opened", "Argument": "dialog" } ] } } } ] },
          { "name": "Volume", "components": [
              { "type": "Qim.Engine.UI.RectLayout", "fields": { "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "AnchoredPosition": [200, 10], "SizeDelta": [100, 40] } },
              { "type": "Qim.Engine.UI.Image" },
              { "type": "Qim.Engine.UI.Slider", "fields": { "_changed": { "Calls": [ { "Target": { "$ref": "Root" }, "Method": "Moved" } ] } } } ] } ] }
    ] }
    """;

    [Fact]
    public void Controls_from_a_scene_file_lay_out_and_send_their_bound_messages()
    {
        using var ui = new UiScene();
        Load(ui, "menu", Scene);
        var root = Node.Find("Root")!;

        Assert.Equal(new PixelRect(10f, 10f, 100f, 40f), root.Transform.Find("Ok")!.Node.GetComponent<Image>()!.Rect);
        // Falls inside the button, which spans (10, 10) to (110, 50).
        ui.Tap(0, 20f, 20f);
        // The slider spans x from 200 to 300, so a tap at 275 sets it to 75 / 100 = 0.75.
        ui.Tap(0, 275f, 20f);
        Assert.Equal(["opened dialog", "moved 0.75"], root.GetComponent<UiMessageSink>()!.Received);
    }

    /// <summary>
    /// Stores the text in "_text" with its tags, and the 3D text's sizes in underscored fields, so
    /// the test also shows that fields filled by the loader take effect as if set in code.
    /// </summary>
    private const string RichScene = """
    { "objects": [
      { "name": "Root", "components": [ { "type": "Qim.Engine.UI.Canvas", "fields": { "ScaleMode": "ConstantPixelSize" } } ],
        "children": [
          { "name": "Title", "components": [
              { "type": "Qim.Engine.UI.RectLayout", "fields": { "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "SizeDelta": [300, 40] } },
              { "type": "Qim.Engine.UI.Rich.RichLabel", "fields": { "_text": "<b>Big</b> news", "FontSize": 20 } } ] } ] },
      { "name": "Sign", "components": [
          { "type": "Qim.Engine.UI.Rich.Text3D", "fields": { "_text": "ab\ncd", "_characterSize": 0.5, "_lineSpacing": 2 } } ] }
    ] }
    """;

    [Fact]
    public void A_stored_scene_carries_the_rich_labels_text_and_the_3d_texts_sizes()
    {
        using var ui = new UiScene();
        Load(ui, "rich", RichScene);

        var label = Node.Find("Root")!.Transform.Find("Title")!.Node.GetComponent<Qim.Engine.UI.Rich.RichLabel>()!;
        // The tags must be parsed out of the stored text: they are gone from the plain text and
        // show up as a bold first run.
        Assert.Equal("Big news", label.PlainText);
        Assert.True(label.Runs[0].Bold);
        var sign = Node.Find("Sign")!.GetComponent<Qim.Engine.UI.Rich.Text3D>()!;
        Assert.Equal((0.5f, 2f), (sign.CharacterSize, sign.LineSpacing));
        // Built from the stored values when created: two lines of two 0.5-unit quads, line tops 1 unit apart.
        Assert.Equal(4, sign.QuadCount);
        // Y points up here: the first line hangs from 0 and the second from -1 (0.5 x a spacing of
        // 2), so its lower edge is at -1.5.
        Assert.Equal(-1.5f, sign.Bounds.Min.Y);
        // Two characters of 0.5 units each, starting at 0.
        Assert.Equal(1f, sign.Bounds.Max.X);
    }

    /// <summary>
    /// The file name without ".json" is the scene name that Load asks for, and the source must be
    /// added before that call. Loading additively keeps what the UiScene has already set up. The
    /// callers look up nodes straight afterwards, so the scene has to be there when this returns.
    /// </summary>
    private static void Load(UiScene ui, string name, string json)
    {
        var folder = Path.Combine(ui.Host.DataFolder, "scenes");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name + ".json"), json);
        ui.World.Scenes.AddSource(new FolderSceneSource(folder));
        ui.World.Scenes.Load(name, LoadMode.Additive);
    }
}
