/*
 * Loads a scene stored as JSON through a folder scene source and checks that its references and
 * event bindings work on the loaded objects. The constructor writes the scene into the world's
 * data folder and registers that folder, so the test can load it by name. The test then looks up
 * bound variables, drives the pointer through the input state with world steps in between, and
 * reads the outcome from the message log.
 */
using HobClient.Component;
using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;
using Qim.Engine.UI;

namespace Qim.Data.Tests.UI;

public sealed class TemplateSceneTests : IDisposable
{
    // A template as the editor stores it: its bound list (references by path) and a button whose events designers bound.
    private const string Scene = """
    { "objects": [
      { "name": "canvas", "components": [ { "type": "Qim.Engine.UI.Canvas", "fields": { "ScaleMode": "ConstantPixelSize" } } ],
        "children": [
          { "name": "panel", "components": [
              { "type": "HobClient.Component.CPrefabVar", "fields": {
                  "varData": [ { "name": "cusbtn_fire", "type": "CustomBtn", "lastType": "CustomBtn", "cusBtnValue": { "$ref": "canvas/panel/#cusbtn_fire" } } ],
                  "m_selectedIndex": 0 } } ],
            "children": [
              { "name": "#cusbtn_fire", "components": [
                  { "type": "Qim.Engine.UI.RectLayout" },
                  { "type": "Qim.Engine.UI.Image" },
                  { "type": "HobClient.Component.CustomBtn", "fields": {
                      "my_onLongPress": { "Calls": [ { "Target": { "$ref": "log" }, "Method": "OnButton", "Argument": "long" } ] },
                      "my_onDoubleClick": { "Calls": [ { "Target": { "$ref": "log" }, "Method": "OnButton", "Argument": "double" } ] } } } ] },
              { "name": "#txt_title", "components": [ { "type": "Qim.Engine.UI.Label", "fields": { "RaycastTarget": false } } ] } ] } ] },
      { "name": "log", "components": [ { "type": "Qim.Data.Tests.UI.MessageLog" } ] }
    ] }
    """;

    private readonly TestWorld m_Host = new();

    public TemplateSceneTests()
    {
        var folder = Path.Combine(m_Host.DataFolder, "scenes");
        Directory.CreateDirectory(folder);
        // The load name is this file name without its extension, so the two must change together.
        File.WriteAllText(Path.Combine(folder, "template.json"), Scene);
        m_Host.World.Scenes.AddSource(new FolderSceneSource(folder));
        // An 800 x 600 screen puts the centre at (400, 300), the point the test presses.
        InputState.Of(m_Host.World).SetScreenSize(800, 600);
    }

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void A_stored_template_binds_without_a_search_and_its_button_sends_the_bound_messages()
    {
        var scene = m_Host.World.Scenes.Load("template");
        var vars = scene.Roots.Single(r => r.Name == "canvas").Transform.Find("panel")!.Node.GetComponent<CPrefabVar>()!;
        var log = scene.Roots.Single(r => r.Name == "log").GetComponent<MessageLog>()!;
        var input = InputState.Of(m_Host.World);

        var button = vars.GetVar<CustomBtn>("cusbtn_fire", VarType.CustomBtn);
        Assert.NotNull(button);
        // The stored list names cusbtn_fire only, so the title stays unknown until AutoBind has
        // run.
        Assert.Null(vars.GetVar<Label>("txt_title", VarType.Text));
        vars.AutoBind();
        Assert.NotNull(vars.GetVar<Label>("txt_title", VarType.Text));
        // AutoBind must keep the stored entry at index 0 and its reference to the same button
        // object.
        Assert.Same(button, vars.varData[0].cusBtnValue);

        // The button's default rect is 100 x 100 around the screen centre.
        input.PointerDown(0, new Vec2(400f, 300f));
        // Eight steps of 0.125 s hold the pointer down for one second, which has to count as a
        // long press.
        m_Host.Step(8, 0.125f);
        input.PointerUp(0, new Vec2(400f, 300f));
        m_Host.Step();
        for (int i = 0; i < 2; i++)
        {
            // Press and release each get their own step, so the button sees two separate clicks.
            input.PointerDown(0, new Vec2(400f, 300f));
            m_Host.Step();
            input.PointerUp(0, new Vec2(400f, 300f));
            m_Host.Step();
        }

        // The whole list is compared, so an extra message, such as a second "long", would fail as
        // well.
        Assert.Equal(["long", "double"], log.Seen);
    }
}
