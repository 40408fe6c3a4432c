using Qim.Engine.Logging;
using Qim.Engine.Scenes;
using Qim.Engine.UI;

namespace Qim.Player.Boot;

/// <summary>
/// The boot scene's word on the host app: on its first frame it reads the launch configuration through the bridge
/// and says in <see cref="Info"/> who and what the player runs for. <see cref="BackButton"/> (in the About dialog)
/// is shown only when hosted. The start-up road itself reports to the host and, hosted without a signed-in user,
/// hands control back. The access token is never shown or logged.
/// </summary>
public sealed class HostLaunch : Component
{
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
        var text = !Hosted ? DesktopText : string.IsNullOrEmpty(cfg.uid) ? NoUserText : Describe(cfg);
        if (Info is not null) Info.Text = text;
        Log.Info("[Boot] " + text);
        BackButton?.Node.SetActive(Hosted);
    }

    /// <summary>Hands control back to the host and ends the engine's run, whether or not the host took the call.</summary>
    public void BackToApp()
    {
        if (!QimNative.BackToApp(true)) Log.Warning("[Boot] the host app did not take control back; quitting anyway");
        World.Quit();
    }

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
