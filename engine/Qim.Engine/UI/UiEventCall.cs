using Qim.Engine.Scenes;

namespace Qim.Engine.UI;

/// <summary>
/// A listener written in a scene file: raising the event sends the message <see cref="Method"/> to
/// <see cref="Target"/>'s components (see <see cref="Node.SendMessage"/>), with <see cref="Argument"/> as its text
/// argument, or for an event with a value and no argument given, the value as invariant text.
/// </summary>
public sealed class UiEventCall
{
    public Node? Target;

    public string Method = "";

    public string? Argument;

    internal void Send(string? value)
    {
        if (Target is not { IsDestroyed: false } target || Method.Length == 0) return;
        target.SendMessage(Method, Argument ?? value, requireReceiver: true);
    }
}
