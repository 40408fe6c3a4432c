/*
 * Boots the player's boot scene headless and checks what it shows, logs and reports, with and
 * without a host app around it. Each test goes through Boot, which starts a DesktopHostApp from
 * the launch JSON if one is given, loads the scene, steps one frame and returns the HostLaunch
 * component. The tests then look at the label, the host's flag and events file, the world's quit
 * request or its log. The native bridge and the host registry outlive a test, so the constructor
 * resets the former and Dispose clears both.
 */
using System.Text.Json;
using AOTRoot;
using Qim.Engine.Bridge;
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;
using Qim.Engine.UI;
using Qim.Player.Boot;
using Qim.Player.HostApp;
using Qim.Testing;
using Qim.Testing.Servers;

namespace Qim.Player.Tests;

/// <summary>The boot scene on the bridge, headless: as a desktop build on the null side, and hosted by the desktop host app in-process.</summary>
public sealed class HostLaunchTests : IDisposable
{
    /// <summary>
    /// Put into the hosted launches so that the tests can search the logs and the events file for
    /// it and fail if it turns up.
    /// </summary>
    private const string Token = "tok-5f2a9c71";
    private readonly BootRoad _road = new();
    private readonly TestWorld _test = new();
    /// <summary>
    /// Stays null until Boot gets a launch text; the theory therefore reads a null host as control
    /// not handed back.
    /// </summary>
    private DesktopHostApp? _host;

    public HostLaunchTests() => QimNative.ResetForTests(null);

    public void Dispose()
    {
        // Runs after the desktop cases too, where no host was started under this name.
        HostRegistry.Unregister(DesktopHostApp.BridgeClassName);
        _test.Dispose();
        _road.Dispose();
        // The next world, on the platform just restored, picks its side afresh.
        QimNative.ResetForTests(null);
    }

    /// <summary>
    /// A row holds the launch JSON (null for a desktop build), the expected HostInfo text and
    /// whether control goes straight back. An empty uid counts as no user even when a user_name
    /// comes with it, while a uid without a name is shown by its id alone.
    /// </summary>
    public static TheoryData<string?, string, bool> Launches => new()
    {
        { null, "Desktop build: no host app", false },
        {
            $$"""{"uid":"u-7","user_name":"Ada","token":"{{Token}}","target_scene":"park","region":"eu","app_ver":"2.4.0"}""",
            "Hosted by the app · user Ada (u-7) · scene park · region eu · app 2.4.0", false
        },
        { $$"""{"uid":"u-7","token":"{{Token}}"}""", "Hosted by the app · user u-7", false },
        { $$"""{"uid":"","user_name":"Ada","token":"{{Token}}"}""", "Hosted by the app without a signed-in user: handing control back", true },
        { $$"""{"token":"{{Token}}","region":"eu"}""", "Hosted by the app without a signed-in user: handing control back", true },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void The_boot_says_who_it_runs_for_and_hands_control_back_without_a_user(string? launch, string info, bool backToHost)
    {
        var boot = Boot(launch);

        Assert.Equal(launch is not null, boot.Hosted);
        Assert.Equal(info, Node.Find("UI")!.Transform.FindChild("HostInfo")!.Node.GetComponent<Label>()!.Text);
        Assert.Equal(backToHost, _host?.BackToHost ?? false);
        // A hand-back shows on two sides, the host's flag and the world's quit request, and both
        // must match the row.
        Assert.Equal(backToHost, _test.World.QuitRequested);
        // The button depends on being hosted, not on the user: it is active even in the rows that
        // hand control back.
        Assert.Equal(launch is not null, boot.BackButton!.Node.ActiveSelf);
        Assert.DoesNotContain(_test.Logs, l => l.Message.Contains(Token) || l.StackTrace.Contains(Token));
    }

    [Fact]
    public void Hosted_the_boot_event_reaches_the_hosts_events_file_with_the_host_keys()
    {
        // The launch's region comes out as "area" in the event, and build_id stays a JSON number.
        Boot($$"""{"uid":"u-7","token":"{{Token}}","region":"eu","creator_id":"c-3","build_id":12}""");

        // The road's first event; hosted without a version-server address in its settings, the version check
        // fails at once, so its failure and the prepare event follow in the same frame.
        var lines = File.ReadAllLines(_host!.EventsFile);
        var line = lines[0];
        using var document = JsonDocument.Parse(line);
        Assert.Equal("client_patch_event", document.RootElement.GetProperty("type").GetString());
        var data = document.RootElement.GetProperty("data");
        // The names are compared in order: the six common keys first, then the three taken from
        // the launch.
        Assert.Equal(
            ["patch_state", "patch_any", "ver_ornis", "ver_ornis_target", "action", "is_lasted_version", "area", "creator_id", "build_id"],
            data.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("PatchNormalAction", "PatchBeginEvent", "eu", "c-3", 12),
            (data.GetProperty("patch_state").GetString(), data.GetProperty("action").GetString(),
             data.GetProperty("area").GetString(), data.GetProperty("creator_id").GetString(), data.GetProperty("build_id").GetInt32()));
        // The key is present with a JSON null; a left-out key would make GetProperty throw.
        Assert.Equal(JsonValueKind.Null, data.GetProperty("ver_ornis").ValueKind);
        Assert.True(data.GetProperty("is_lasted_version").GetBoolean());
        Assert.False(data.GetProperty("patch_any").GetBoolean());
        Assert.DoesNotContain(Token, string.Join("\n", lines));
        // Take(3) fixes only the start of the file, so later events may follow.
        Assert.Equal(["PatchBeginEvent", "PatchPrepareFailedEvent", "PatchPrepareEvent"],
            lines.Take(3).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("data").GetProperty("action").GetString()));
    }

    [Fact]
    public void As_a_desktop_build_the_boot_event_is_logged_and_sent_nowhere()
    {
        Boot(null);

        // The same event as the hosted one, less area, creator_id and build_id, which come from
        // the launch.
        Assert.Contains("track event client_patch_event " +
            """{"patch_state":"PatchNormalAction","patch_any":false,"ver_ornis":null,"ver_ornis_target":null,"action":"PatchBeginEvent","is_lasted_version":true}""",
            _test.Messages(LogType.Info));
        Assert.False(_test.World.QuitRequested);
    }

    [Fact]
    public void Back_to_app_in_the_about_dialog_hands_control_to_the_host()
    {
        Boot($$"""{"uid":"u-7","token":"{{Token}}"}""");
        // Opens the about dialog; the check after it shows that this click alone hands nothing
        // back. Both clicks aim at fixed screen points, so moving either button means changing
        // them here.
        UiPointer.Click(_test, new Vec2(1174f, 47f));
        Assert.False(_host!.BackToHost);

        UiPointer.Click(_test, new Vec2(681f, 434f));

        Assert.True(_host.BackToHost);
        Assert.True(_test.World.QuitRequested);
    }

    public sealed class MainGame : Component
    {
        public List<string> Failed { get; } = [];

        public void OnAppDownloadFail(string taskId) => Failed.Add(taskId);
    }

    [Fact]
    public void A_picture_download_the_host_reports_reaches_the_game_through_the_boot_scenes_receiver()
    {
        Boot($$"""{"uid":"u-7","token":"{{Token}}"}""");
        var game = _test.Spawn(ReceiveAppMsg.MainGameObjectName).AddComponent<MainGame>();

        // Nothing listens on a fresh loopback port, so the host's download fails and it says so by engine message.
        Assert.True(QimNative.DownloadPicture($"http://127.0.0.1:{FreePort.Next()}/cover.png", "cover.png", "task-1", false));
        // The report arrives some frames later, so the world is stepped up to 500 times with 10 ms
        // between steps, about 5 seconds of waiting.
        _test.StepUntil(() => game.Failed.Count > 0, maxFrames: 500, sleepMs: 10);

        Assert.Equal(["task-1"], game.Failed);
    }

    private HostLaunch Boot(string? launch)
    {
        // The host has to be up before the scene loads, so that the boot finds it in its first and
        // only step here.
        if (launch is not null)
        {
            var file = Path.Combine(_test.DataFolder, "launch.json");
            File.WriteAllText(file, launch);
            _host = DesktopHostApp.Start(file, Path.Combine(_test.DataFolder, "host"));
        }
        PlayerApp.AddBuiltInContent(_test.World);
        _test.World.Scenes.Load(PlayerApp.BootScene);
        _test.Step();
        return Node.Find("HostLaunch")!.GetComponent<HostLaunch>()!;
    }
}
