using Qim.Engine.Input;
using Qim.Engine.Scenes;
using Qim.Engine.UI;

namespace Qim.Player.Boot;

/// <summary>
/// A dialog with a title, a message and one button. It lives on the dialog's root object, which stays inactive
/// until <see cref="Show"/>; the button, Enter or Escape close it again.
/// </summary>
public sealed class MessageDialog : Component
{
    public Label? Title;

    public Label? Message;

    public Button? CloseButton;

    public bool IsOpen => Node.ActiveSelf;

    /// <summary>Raised when the dialog closes.</summary>
    public event Action? Closed;

    protected override void OnCreated() => CloseButton?.Click.AddListener(Close);

    protected override void OnFrame()
    {
        var input = InputState.Of(World);
        if (input.KeyPressedThisFrame(Key.Escape) || input.KeyPressedThisFrame(Key.Enter)) Close();
    }

    public void Show(string title, string message)
    {
        if (Title is not null) Title.Text = title;
        if (Message is not null) Message.Text = message;
        Node.SetActive(true);
    }

    public void Close()
    {
        if (!Node.ActiveSelf) return;
        Node.SetActive(false);
        Closed?.Invoke();
    }
}
