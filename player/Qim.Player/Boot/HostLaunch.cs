using Qim.Engine.Logging;
using Qim.Engine.Scenes;
using Qim.Engine.UI;

namespace Qim.Player.Boot;

/// <summary>
/// The boot scene's link to the host app. On its first frame it reads the launch configuration through the
/// bridge, says in <see cref="Info"/> who and what the player runs for, and reports the start of the start-up
/// road as a statistics event. Inside a host app without a signed-in user there is nothing to run: it hands
/// control back to the host and quits. <see cref="BackButton"/> (in the About dialog) is shown only when hosted.
/// The access token is never shown or logged.
/// </summary>
public sealed class HostLaunch : Component
{
    public const string EventType = "client_patch_event";
    public const string BeginEvent = "PatchBeginEvent";
    public const string NormalState = "PatchNormalAction";

    public Label? Info;

    public Button? BackButton;

    public string DesktopText = "Desktop build: no host app";

    public string NoUserText = "Hosted by the app without a signed-in user: handing control back";

    /// <summary>True when the host hands over a launch configuration; read on the first frame.</summary>
    public bool Hosted { get; private set; }

    protected override void OnCreated() => BackButton?.Click.AddListener(BackToApp);

    protected override void OnFirstFrame()
    {
        Hosted = QimNative.IsApp();
        var cfg = QimNative.GetAppCfg(false);
        var noUser = Hosted && string.IsNullOrEmpty(cfg.uid);
        var text = !Hosted ? DesktopText : noUser ? NoUserText : Describe(cfg);
        if (Info is not null) Info.Text = text;
        Log.Info("[Boot] " + text);
        BackButton?.Node.SetActive(Hosted);

        SendBeginEvent();

        // Without a user the host app has to sign one in first; the engine has nothing to show until then.
        if (noUser) BackToApp();
    }

    /// <summary>Hands control back to the host and ends the engine's run, whether or not the host took the call.</summary>
    public void BackToApp()
    {
        if (!QimNative.BackToApp(true)) Log.Warning("[Boot] the host app did not take control back; quitting anyway");
        World.Quit();
    }

    // The first event of the start-up road: no content version is known yet, so both are absent and count as equal.
    private static void SendBeginEvent() => QimNative.UploadStatistics(EventType, new Dictionary<string, object?>
    {
        ["patch_state"] = NormalState,
        ["patch_any"] = false,
        ["ver_ornis"] = null,
        ["ver_ornis_target"] = null,
        ["action"] = BeginEvent,
        ["is_lasted_version"] = true,
    });

    // Who and what for, from the fields meant to be seen; credentials stay out.
    private static string Describe(NativeLaunchConfig cfg)
    {
        var user = string.IsNullOrEmpty(cfg.user_name) ? cfg.uid : $"{cfg.user_name} ({cfg.uid})";
        var parts = new List<string> { "Hosted by the app", "user " + user };
        if (!string.IsNullOrEmpty(cfg.target_scene)) parts.Add("scene " + cfg.target_scene);
        if (!string.IsNullOrEmpty(cfg.region)) parts.Add("region " + cfg.region);
        if (!string.IsNullOrEmpty(cfg.app_ver)) parts.Add("app " + cfg.app_ver);
        return string.Join(" · ", parts);
    }
}
