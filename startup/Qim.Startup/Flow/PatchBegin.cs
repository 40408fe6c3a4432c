using System.Globalization;
using Qim.Application.UI;
using Qim.Engine.Assets;
using Qim.Engine.Logging;
using Qim.Engine.Scenes;

namespace Qim;

/// <summary>
/// The boot scene's flow driver: from the first frame it runs the start-up road (version check, then the metadata
/// loader and the package update side by side, then the game code), shows its progress on the loading screen and
/// asks the user through the message box. The package update and the download report back through it.
/// </summary>
public sealed partial class PatchBegin : Component
{
    public const float BeginRate = 0.0f;
    public const string StrBegin = "Patch Begin";
    public const float CheckVersionRate = 0.25f;
    public const string StrCheckVersion = "Check Version";
    public const float InitPackageRate = 0.5f;
    public const string StrInitPackage = "Init Package";
    public const float UpdateManifestRate = 0.75f;
    public const string StrUpdatePackage = "Update Package";
    public const float PatchDoneRate = 1.0f;
    public const string StrPatchDone = "Patch Done !";

    /// <summary>Download size in MB (2^20 bytes) from which the user is asked first.</summary>
    public const float MaxDefaultDownLoadTotalM = 20.0f;

    private const float BytesToMegabytes = 1f / 1048576f;

    /// <summary>Real-time seconds at the flow driver's first frame; the base of the road's elapsed times.</summary>
    public static float AwakeTime;

    [SceneField] private PatchMessageBox? _patchMessage = null;
    private Node? _tran_bottom;
    [SceneField] private LoadDll? _loadDll = null;
    [SceneField] private UILoadingRef? _loadingSceneObject = null;
    [SceneField] private PackagePlayMode _playMode;

    public PatchMessageBox MessageBox => _patchMessage ?? throw Missing(nameof(_patchMessage));

    public UILoadingRef Loading => _loadingSceneObject ?? throw Missing(nameof(_loadingSceneObject));

    public LoadDll Loader => _loadDll ?? throw Missing(nameof(_loadDll));

    /// <summary>The bottom bar: the grandparent of the loading screen's <c>txt_pro</c>.</summary>
    public Node? BottomBar => _tran_bottom;

    public PackagePlayMode PlayMode => _playMode;

    private InvalidOperationException Missing(string field) =>
        new($"{Node.Path} (PatchBegin): the scene does not set {field}");

    protected override void OnCreated()
    {
        var loading = Loading;
        var root = loading.Node.Transform.Parent?.Node
            ?? throw new InvalidOperationException($"{loading.Node.Path}: the loading screen's object needs a parent, the loading root");
        root.KeepAcrossLoads();
        var pro = loading.txt_pro ?? throw new InvalidOperationException($"{loading.Node.Path} (UILoadingRef): the scene does not set txt_pro");
        _tran_bottom = pro.Node.Transform.Parent?.Parent?.Node
            ?? throw new InvalidOperationException($"{pro.Node.Path}: txt_pro needs a grandparent, the bottom bar");
        pro.Text = "";
        if (loading.txt_status is { } status) status.Text = "";
        _tran_bottom.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        _playMode = PackagePlayMode.Host;
        World.Loop.Initialize();
        AwakeTime = RealTime.Now;
        UploadPatchBegin();
        UpdateProcess(BeginRate, StrBegin);
        VersionControl.ReadLocalVersion();
        StartRoutine(VersionControl.ReadWebVersion(ReadWebVersionCallBack));
    }

    /// <summary>Shows the bottom bar and sets the bar's value and the status line; values above 1 pass unchanged.</summary>
    public void UpdateProcess(float rate, string content)
    {
        if (_tran_bottom is { ActiveInHierarchy: false } bottom) bottom.SetActive(true);
        if (Loading.slider_loadingBar is { } bar && bar.Value != rate) bar.Value = rate;
        if (Loading.txt_status is { } status && !string.Equals(status.Text, content, StringComparison.Ordinal)) status.Text = content;
    }

    public void NeedUpdateShowProcess(float rate, string content) => UpdateProcess(rate, content);

    /// <summary>The version check has ended: start the metadata loader and the package update side by side.</summary>
    public void ReadWebVersionCallBack()
    {
        UpdateProcess(CheckVersionRate, StrCheckVersion);
        UploadPrepare(RealTime.Now - AwakeTime);
        Loader.StartLoadAotDll();
        StartRoutine(AssetHotUpdate.Operate(_playMode, this));
    }

    /// <summary>Downloads at once below 20 MB; from 20 MB on the user confirms first (the dialog cannot decline).</summary>
    public void FoundUpdateFiles(int totalDownloadCount, long totalDownloadBytes)
    {
        _tran_bottom?.SetActive(true);
        var size = totalDownloadBytes * BytesToMegabytes;
        if (size < 0.1f) size = 0.1f;
        if (size < MaxDefaultDownLoadTotalM)
        {
            StartRoutine(AssetDownloadFile.DownloadFiles());
            return;
        }
        var text = string.Format(CultureInfo.CurrentCulture, "Found update patch files, Total count {0} Total size {1}MB",
            totalDownloadCount, size.ToString("f1", CultureInfo.CurrentCulture));
        MessageBox.Show(text, () => StartRoutine(AssetDownloadFile.DownloadFiles()));
    }

    public void DownloadProgressUpdate(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes)
    {
        _tran_bottom?.SetActive(true);
        if (Loading.slider_loadingBar is { } bar)
            bar.Value = totalDownloadBytes == 0 ? 0f : (float)currentDownloadBytes / (float)totalDownloadBytes;
        if (Loading.txt_status is { } status)
        {
            var culture = CultureInfo.CurrentCulture;
            status.Text = string.Format(culture, "{0}/{1} ({2}MB/{3}MB\uFF09", currentDownloadCount, totalDownloadCount,
                (currentDownloadBytes * BytesToMegabytes).ToString("f1", culture), (totalDownloadBytes * BytesToMegabytes).ToString("f1", culture));
        }
    }

    /// <summary>A file failed all its attempts: the retry dialog (OK fetches what is still missing) and the failure event.</summary>
    public void WebFileDownloadFail(string name, string error)
    {
        MessageBox.Show("Failed to download file:" + name, () => StartRoutine(AssetDownloadFile.DownloadFiles()));
        UploadStatistics(PatchDefine.PatchDownloadFilesFailedEvent, new Dictionary<string, object?>
        {
            ["patch_state"] = PatchDefine.PatchProcessFailedEvent,
            ["msg"] = "FileName:" + name + ",error:" + error,
        });
    }

    /// <summary>The package could not be initialised after its retry: the failure event and the retry dialog (OK starts the update again).</summary>
    public void InitializeFail(string message)
    {
        UploadStatistics(PatchDefine.PatchInitializeFailedEvent, new Dictionary<string, object?>
        {
            ["patch_state"] = PatchDefine.PatchProcessFailedEvent,
            ["msg"] = message,
        });
        MessageBox.Show("Failed to Initialize,Retry", () => StartRoutine(AssetHotUpdate.Operate(_playMode, this)));
    }

    /// <summary>The package update has ended: the done event, then the game code loads once the metadata is in too.</summary>
    public void PatchDone(string message)
    {
        UpdateProcess(PatchDoneRate, StrPatchDone);
        UploadStatistics(PatchDefine.PatchDoneEvent, new Dictionary<string, object?>
        {
            ["PatchUseTime"] = RealTime.Now - AwakeTime,
            ["patch_state"] = PatchDefine.PatchNormalAction,
            ["msg"] = message,
        });
        Log.Info("[PatchBegin] PatchDone: " + message);
        Loader.PatchDone();
    }
}
