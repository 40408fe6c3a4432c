using Qim.Engine.Scenes;

namespace AOTRoot;

/// <summary>
/// Receives the host's engine messages and passes each on to the game's main object "QimMainGame",
/// looked up afresh every time. Messages that arrive before that object exists are dropped.
/// </summary>
public sealed class ReceiveAppMsg : Component
{
    public const string MainGameObjectName = "QimMainGame";

    protected override void OnCreated() => Node.KeepAcrossLoads();

    public void onPlatMsgCall(string msg) => Forward("ReceiveAppCallOrnis", msg);

    public void onAppDownloadSuccess(string taskId) => Forward("OnAppDownloadSuccess", taskId);

    public void onAppDownloadFail(string taskId) => Forward("OnAppDownloadFail", taskId);

    private static void Forward(string method, string text) => Node.Find(MainGameObjectName)?.SendMessage(method, text, requireReceiver: false);
}
