using Qim.Engine.Bridge;

namespace Qim;

/// <summary>
/// The one object through which the host answers every unread-count request. The first caller's
/// callbacks are kept for the whole process; later callers' are ignored.
/// </summary>
public sealed class ImUnreadCallback : HostProxy
{
    private static ImUnreadCallback? inst;
    private readonly Action<string, int>? onSusCb;
    private readonly Action<int>? onFailCb;

    private ImUnreadCallback(Action<string, int>? sus, Action<int>? fail) : base("com.ornis3d.player.ImUnreadCallback")
    {
        onSusCb = sus;
        onFailCb = fail;
    }

    public static ImUnreadCallback Get(Action<string, int>? sus, Action<int>? fail) => inst ??= new ImUnreadCallback(sus, fail);

    public void onSuccess(string targtId, int count) => MainThreadHop.Run(() => onSusCb?.Invoke(targtId, count));

    public void onFail(int errCode) => onFailCb?.Invoke(errCode);

    internal static void ResetForTests() => inst = null;
}
