using Qim;
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Engine.UI;
using QimModule;

namespace Tarvo;

/// <summary>
/// The demo game's main object. It takes the start-up road's loading screen down, dresses the stage from the
/// package's settings, names the content version and the launch user, and shows the host's messages, which reach it
/// by name through the boot scene's receiver.
/// </summary>
public sealed class QimMainGame : Component
{
    public const string WhatsNewPath = "publishresource/news/whatsnew.ornis3d";

    public Label? Headline;
    public Label? Version;
    public Label? User;
    public Label? WhatsNew;
    public Label? Messages;

    /// <summary>The object whose colour the settings choose.</summary>
    public MeshRenderer? Centerpiece;

    /// <summary>Where the settings' extra objects are put.</summary>
    public NodeTransform? Stage;

    private readonly MessageLog _messages = new(6);

    /// <summary>The settings the game started with.</summary>
    public DemoConfig Config { get; private set; } = new();

    /// <summary>The content version shown, or "none" without a package.</summary>
    public string ContentVersion { get; private set; } = "";

    protected override void OnFirstFrame()
    {
        LoadingScreen.Remove(World);
        Config = DemoConfig.Parse(PackageContent.ReadBytes(DemoConfig.AssetPath));
        ContentVersion = PackageContent.Version ?? "none";
        if (Headline is not null) Headline.Text = Config.Headline;
        if (Version is not null) Version.Text = "Content version " + ContentVersion;
        if (User is not null) User.Text = "Player: " + LaunchUser();
        if (WhatsNew is not null) WhatsNew.Text = PackageContent.ReadText(WhatsNewPath) ?? "";
        if (Centerpiece?.Material is { } material && Color4.TryParseHtml(Config.AccentColor, out var accent)) material.Color = accent;
        foreach (var prop in Config.Props) AddProp(prop);
        ShowMessages();
        Log.Info($"[QimMainGame] started on content {ContentVersion}, {Config.Props.Count} extra objects");
    }

    /// <summary>A message of the host platform.</summary>
    public void ReceiveAppCallOrnis(string msg) => Note("host message: " + msg);

    public void OnAppDownloadSuccess(string taskId) => Note("picture downloaded: " + taskId);

    public void OnAppDownloadFail(string taskId) => Note("picture download failed: " + taskId);

    private void Note(string line)
    {
        Log.Info("[QimMainGame] " + line);
        _messages.Add(line);
        ShowMessages();
    }

    private void ShowMessages()
    {
        if (Messages is not null) Messages.Text = _messages.Count == 0 ? "(no host messages yet)" : _messages.Text;
    }

    private static string LaunchUser()
    {
        var launch = QimNative.GetAppCfg(false);
        if (!string.IsNullOrEmpty(launch.user_name)) return string.IsNullOrEmpty(launch.uid) ? launch.user_name : $"{launch.user_name} ({launch.uid})";
        return string.IsNullOrEmpty(launch.uid) ? "guest (no launch user)" : launch.uid;
    }

    private void AddProp(DemoProp prop)
    {
        var node = new Node(prop.Name, Node.Scene!);
        if (Stage is not null) node.Transform.SetParent(Stage, keepWorld: false);
        var p = prop.Position;
        node.Transform.LocalPosition = new Vec3(p.Length > 0 ? p[0] : 0f, p.Length > 1 ? p[1] : 0f, p.Length > 2 ? p[2] : 0f);
        node.Transform.LocalScale = Vec3.One * prop.Scale;
        node.AddComponent<MeshFilter>().Shape = prop.Shape;
        // Made in code, the renderer gets its material here: the scene file's shader name is read only at creation.
        node.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.Of(World).Find("Standard"))
        {
            Color = Color4.TryParseHtml(prop.Color, out var colour) ? colour : Color4.White,
        };
        if (prop.SpinSpeed != 0f) node.AddComponent<Spin>().DegreesPerSecond = new Vec3(0f, prop.SpinSpeed, 0f);
        if (prop.BobHeight != 0f) node.AddComponent<Bob>().Height = prop.BobHeight;
    }
}
