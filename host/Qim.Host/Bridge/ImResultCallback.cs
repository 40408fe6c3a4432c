using Qim.Engine.Bridge;

namespace Qim;

/// <summary>
/// The host's answer to one history fetch. Success moves to the main thread; failure runs at once
/// on the host's thread, so a failure callback must not assume the main thread.
/// </summary>
public sealed class ImResultCallback : HostProxy
{
    private readonly Action<List<string>>? onSusCacheMsg;
    private readonly Action<int>? onFailCacheMsg;

    public ImResultCallback(Action<List<string>>? sus, Action<int>? fail) : base("com.ornis3d.player.ImResultCallback")
    {
        onSusCacheMsg = sus;
        onFailCacheMsg = fail;
    }

    public void onSuccess(List<string> messages) => MainThreadHop.Run(() => onSusCacheMsg?.Invoke(messages));

    public void onFail(int errCode) => onFailCacheMsg?.Invoke(errCode);
}
