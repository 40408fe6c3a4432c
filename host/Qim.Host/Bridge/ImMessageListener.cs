using Qim.Engine.Bridge;

namespace Qim;

/// <summary>Passes each incoming instant message, unparsed, to the game code on the main thread.</summary>
public sealed class ImMessageListener : HostProxy
{
    private readonly Action<string>? callback;

    public ImMessageListener(Action<string>? cb) : base("com.ornis3d.player.ImMessageListener") => callback = cb;

    public void onReceived(string message) => MainThreadHop.Run(() => callback?.Invoke(message));
}
