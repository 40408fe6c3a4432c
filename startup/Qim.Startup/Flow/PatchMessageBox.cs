using Qim.Engine.Input;
using Qim.Engine.Logging;
using Qim.Engine.Scenes;
using Qim.Engine.UI;

namespace Qim;

/// <summary>
/// The start-up road's one-button dialog: a text and an OK button that runs the one stored action (on the desktop
/// Enter presses it too). The dialog is one object, shown and hidden as a whole.
/// </summary>
public sealed class PatchMessageBox : Component
{
    [SceneField] private Label? _content = null;
    [SceneField] private Button? _btnOK = null;
    private Action? _clickOK;

    /// <summary>Whether the dialog's object is active.</summary>
    public bool IsShown => Node.ActiveSelf;

    /// <summary>The text shown; empty while hidden.</summary>
    public string Content => _content?.Text ?? "";

    protected override void OnCreated() => _btnOK?.Click.AddListener(OnClickYes);

    protected override void OnFrame()
    {
        if (InputState.Of(World).KeyPressedThisFrame(Key.Enter)) OnClickYes();
    }

    /// <summary>Shows <paramref name="content"/>; OK will run <paramref name="clickOK"/> (replacing any stored action).</summary>
    public void Show(string content, Action? clickOK)
    {
        if (_content is not null) _content.Text = content;
        // In the log too: a run read afterwards (a test, a user's report) shows which dialogs stood in the way.
        Log.Info("[PatchMessageBox] " + content);
        _clickOK = clickOK;
        Node.SetActive(true);
    }

    /// <summary>
    /// Hides the dialog, then runs the stored action. Hiding first lets the action show the dialog again (a retry
    /// that fails at once): hiding afterwards would take that new dialog away and leave the road waiting on nothing.
    /// </summary>
    public void OnClickYes()
    {
        var action = _clickOK;
        Hide();
        action?.Invoke();
    }

    public void Hide()
    {
        if (_content is not null) _content.Text = "";
        _clickOK = null;
        Node.SetActive(false);
    }
}
