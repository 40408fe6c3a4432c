using Qim.Engine.Scenes;
using Qim.Engine.UI;

namespace Qim.Player.Boot;

/// <summary>Opens <see cref="Dialog"/> with <see cref="Title"/> and <see cref="Message"/> when its object's button is clicked.</summary>
public sealed class OpenDialogOnClick : Component
{
    public MessageDialog? Dialog;

    public string Title = "";

    public string Message = "";

    protected override void OnCreated() => GetComponent<Button>()?.Click.AddListener(Open);

    public void Open() => Dialog?.Show(Title, Message);
}
