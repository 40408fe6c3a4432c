/*
 * Builds a headless world for start-up tests by pointing process-wide state (the host bridge, the
 * version server address, the content host, the packed assets path, the build level) at test
 * doubles and at the world's own data folder. The constructor prepares that state, and Load then
 * creates the boot scene and picks the road's components out of it. Tests step frames with
 * RunUntil and judge the run by the events the host side recorded, the version file and the
 * loading screen. Because the redirected state is static, two worlds alive at once would overwrite
 * each other's settings, so one must be disposed before the next is made.
 */
using System.Reflection;
using Qim.Application.UI;
using Qim.Engine.Assets;
using Qim.Engine.Scenes;
using Qim.Engine.Storage;
using Qim.Engine.UI;

namespace Qim.Startup.Tests.Support;

/// <summary>
/// A headless world with a small boot scene of the road (flow driver, loading screen, message box, assembly loader),
/// the bridge on a recording host side, the road's settings pointed at <see cref="ContentSite"/>, the built-in copy
/// installed and the metadata images packed. Dispose puts every process-wide setting back.
/// </summary>
public sealed class RoadWorld : IDisposable
{
    /// <summary>
    /// Each "$ref" is a node path starting at a root object, so renaming or moving a node means
    /// changing the paths that lead through it. The object names "Road", "Loading" and "MessageBox"
    /// are also looked up by Load. The bar's maximum is 1.1, so its value can pass 1.
    /// </summary>
    public const string SceneJson = """
        {
          "objects": [
            {
              "name": "LoadingRoot",
              "components": [ { "type": "Qim.Engine.UI.Canvas" } ],
              "children": [
                {
                  "name": "Loading",
                  "components": [
                    {
                      "type": "Qim.Application.UI.UILoadingRef",
                      "fields": {
                        "btn_exit": { "$ref": "LoadingRoot/Loading/Exit" },
                        "slider_loadingBar": { "$ref": "LoadingRoot/Loading/Bottom/Bar" },
                        "txt_status": { "$ref": "LoadingRoot/Loading/Bottom/Status" },
                        "txt_pro": { "$ref": "LoadingRoot/Loading/Bottom/Row/Pro" }
                      }
                    }
                  ],
                  "children": [
                    { "name": "Exit", "components": [ { "type": "Qim.Engine.UI.Button" } ] },
                    {
                      "name": "Bottom",
                      "children": [
                        { "name": "Bar", "components": [ { "type": "Qim.Engine.UI.Slider", "fields": { "_max": 1.1, "_interactable": false } } ] },
                        { "name": "Status", "components": [ { "type": "Qim.Engine.UI.Label", "fields": { "Text": "left from the scene" } } ] },
                        { "name": "Row", "children": [ { "name": "Pro", "components": [ { "type": "Qim.Engine.UI.Label", "fields": { "Text": "0%" } } ] } ] }
                      ]
                    }
                  ]
                }
              ]
            },
            {
              "name": "MessageBox",
              "active": false,
              "components": [
                { "type": "Qim.PatchMessageBox", "fields": { "_content": { "$ref": "MessageBox/Text" }, "_btnOK": { "$ref": "MessageBox/OK" } } }
              ],
              "children": [
                { "name": "Text", "components": [ { "type": "Qim.Engine.UI.Label" } ] },
                { "name": "OK", "components": [ { "type": "Qim.Engine.UI.Button" } ] }
              ]
            },
            {
              "name": "Road",
              "components": [
                {
                  "type": "Qim.PatchBegin",
                  "fields": {
                    "_patchMessage": { "$ref": "MessageBox" },
                    "_loadDll": { "$ref": "Road" },
                    "_loadingSceneObject": { "$ref": "LoadingRoot/Loading" },
                    "_playMode": 0
                  }
                },
                { "type": "Qim.LoadDll", "fields": { "PatchBegin": { "$ref": "Road" } } }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// Length of the shared server's request record when this world was made; Served skips that
    /// many entries to leave out the requests of earlier tests.
    /// </summary>
    private readonly int _servedBefore;
    private readonly string _previousPacked;
    /// <summary>
    /// This and the next initializer run before the constructor body, so they capture the addresses
    /// before the body replaces them.
    /// </summary>
    private readonly string _previousAddress = StartupBuild.VersionServerAddress;
    private readonly string _previousHost = StartupBuild.ContentHostName;

    /// <summary>
    /// The order matters: the old values are saved before they are replaced, and ResetRoad comes
    /// before AssetSystem.Initialize because it shuts the asset system down.
    /// </summary>
    public RoadWorld(string? launch = null, bool installBuiltin = true, bool packImages = true)
    {
        Site = ContentSite.Shared;
        // The server is shared, so faults left by an earlier test would otherwise strike this one.
        Site.Server.Faults.Clear();
        _servedBefore = Site.Server.Requests.Count;
        // The launch text is in place before the bridge receives the host side, so a read through
        // the bridge finds it from the start.
        Host.LaunchText = launch;
        QimNative.ResetForTests(Host);
        StartupBuild.VersionServerAddress = Site.VersionServerAddress;
        StartupBuild.ContentHostName = Site.HostName;
        ResetRoad();
        // Read in the body, just ahead of the assignment that overwrites it; swapping the two
        // lines would make Dispose restore this world's folder.
        _previousPacked = AppEnvironment.PackedAssetsPath;
        AppEnvironment.PackedAssetsPath = Directory.CreateDirectory(Path.Combine(Test.DataFolder, "packed")).FullName;
        // Without packing, the folder exists but holds no images, so a test that lets the
        // game-code loading run needs packImages left on.
        if (packImages) PackMetadataImages(AppEnvironment.PackedAssetsPath);
        if (installBuiltin) Site.InstallBuiltin(Test.DataFolder);
        // Short pauses between attempts keep the failure cases quick; everything else is the manager's default.
        AssetSystem.Initialize(new AssetManagerSettings { RetryDelay = TimeSpan.FromMilliseconds(20) });
    }

    /// <summary>
    /// Created by an initializer, so its data folder is available throughout the constructor body.
    /// </summary>
    public TestWorld Test { get; } = new();

    public RecordingHostSide Host { get; } = new();

    public ContentSite Site { get; }

    public World World => Test.World;

    /// <summary>
    /// Null until Load has run, like the other component properties below; Status, Bar and PressOk
    /// therefore need Load first.
    /// </summary>
    public PatchBegin Begin { get; private set; } = null!;

    public PatchMessageBox Box { get; private set; } = null!;

    public UILoadingRef Loading { get; private set; } = null!;

    public LoadDll Loader { get; private set; } = null!;

    public string VersionFile => Path.Combine(Test.DataFolder, VersionControl.VersionFile);

    /// <summary>Loads the scene; the road starts at the next frame.</summary>
    public RoadWorld Load()
    {
        World.Scenes.LoadFromText(SceneJson, "Boot");
        var road = Node.Find("Road")!;
        Begin = road.GetComponent<PatchBegin>()!;
        Loader = road.GetComponent<LoadDll>()!;
        Loading = Node.Find("Loading")!.GetComponent<UILoadingRef>()!;
        // The box is inactive in the scene and is taken from the root list by its exact name;
        // Single throws if no root or more than one carries that name.
        Box = World.Scenes.ActiveScene.Roots.Single(r => r.Name == "MessageBox").GetComponent<PatchMessageBox>()!;
        return this;
    }

    /// <summary>Runs frames (with short sleeps, since transfers run in the background) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 3000) => Test.StepUntil(condition, maxFrames, sleepMs: 2);

    /// <summary>What the content site served since this world was made (the site is shared by every test).</summary>
    public IEnumerable<Qim.Tools.Serving.ServedRequest> Served => Site.Server.Requests.Skip(_servedBefore);

    /// <summary>
    /// Looks through the start-up events alone, since Host.Actions leaves out every other event
    /// type; the recorded JSON is parsed again on each call.
    /// </summary>
    public bool HasEvent(string action) => Host.Actions.Contains(action);

    /// <summary>The road is done with the package update and the game-code loading has begun or failed.</summary>
    public bool PastPatchDone => HasEvent("PatchDoneEvent") && (HasEvent("PatchDllBeginEvent") || HasEvent("PatchDllFailedEvent"));

    /// <summary>
    /// The raw file text, so after an update it reads {"VerOrnis":"u37.0.18"} and not the bare
    /// version; null means that no file exists.
    /// </summary>
    public string? StoredVersion => File.Exists(VersionFile) ? File.ReadAllText(VersionFile) : null;

    public string Status => Loading.txt_status!.Text;

    public float Bar => Loading.slider_loadingBar!.Value;

    /// <summary>Presses the message box's OK button.</summary>
    public void PressOk()
    {
        // The click below is invoked directly on the button, not through simulated input, so this
        // check is what ties the press to a visible box.
        Assert.True(Box.IsShown, "the message box is not shown");
        GetButton(Box).Click.Invoke();
    }

    /// <summary>
    /// Reads the private field by name: renaming _btnOK in PatchMessageBox still compiles but makes
    /// this throw at run time, and SceneJson uses the same name.
    /// </summary>
    private static Button GetButton(PatchMessageBox box) =>
        (Button)typeof(PatchMessageBox).GetField("_btnOK", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(box)!;

    /// <summary>
    /// Runs at both ends of a world's life, so Shutdown has to accept being called when nothing is
    /// initialized. Build level 3 is the one InstallBuiltin lays its files out for; a test that
    /// wants another level sets it after construction.
    /// </summary>
    private static void ResetRoad()
    {
        VersionControl.Reset();
        AssetHotUpdate.Reset();
        AssetDownloadFile.Reset();
        AssetSystem.Shutdown();
        PatchSettings.STATIC_BUILD_LEVEL = 3;
        PatchBegin.AwakeTime = 0;
    }

    /// <summary>Copies the nine assemblies the metadata loader registers from this process's own files.</summary>
    private static void PackMetadataImages(string packedRoot)
    {
        var folder = Directory.CreateDirectory(Path.Combine(packedRoot, "AOTDll", "Android")).FullName;
        foreach (var name in LoadDll.AOTMetaAssemblyNames)
        {
            // An entry "X.dll" is loaded as assembly "X" and stored as "X.dll.bytes". The copy
            // needs an assembly with a file on disk, and it throws if the target already exists,
            // so each world needs a fresh packed folder.
            var assembly = Assembly.Load(new AssemblyName(Path.GetFileNameWithoutExtension(name)));
            File.Copy(assembly.Location, Path.Combine(folder, name + ".bytes"));
        }
    }

    public void Dispose()
    {
        // The asset system stops while the world and its data folder are still there. ResetRoad
        // follows once the addresses are restored, and the bridge loses its recording host last.
        AssetSystem.Shutdown();
        Test.Dispose();
        AppEnvironment.PackedAssetsPath = _previousPacked;
        StartupBuild.VersionServerAddress = _previousAddress;
        StartupBuild.ContentHostName = _previousHost;
        ResetRoad();
        QimNative.ResetForTests(null);
    }
}
