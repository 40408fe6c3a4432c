using Qim.Engine.Assets;
using Qim.Engine.Input;
using Qim.Engine.Logging;
using Qim.Engine.Scenes;

namespace QimModule;

/// <summary>
/// Opens the player's demo scenes from the game and comes back: F1 the scene editor, F2 the renderer features, F3 the
/// characters, F4 the game's main scene again. It stays across those loads; a launcher that arrives with a reloaded
/// main scene while one is already kept goes away again.
/// </summary>
public sealed class DemoLauncher : Component
{
    public string[] Scenes = ["EditorDemo", "RenderDemo", "AnimationDemo"];

    public string MainScene = "publishresource/scene/main.ornis3d";

    private static readonly Key[] Keys = [Key.F1, Key.F2, Key.F3];

    private static DemoLauncher? s_kept;

    protected override void OnFirstFrame()
    {
        if (s_kept is { IsDestroyed: false } kept && kept != this && kept.World == World)
        {
            Node.Destroy();
            return;
        }
        s_kept = this;
        Node.KeepAcrossLoads();
    }

    protected override void OnFrame()
    {
        if (s_kept != this) return;
        var input = InputState.Of(World);
        for (var i = 0; i < Keys.Length && i < Scenes.Length; i++)
            if (input.KeyPressedThisFrame(Keys[i])) Open(Scenes[i]);
        if (input.KeyPressedThisFrame(Key.F4)) Back();
    }

    protected override void OnDestroyed()
    {
        if (s_kept == this) s_kept = null;
    }

    private void Open(string scene)
    {
        Log.Info($"[DemoLauncher] opening the demo scene {scene} (F4 goes back to the game)");
        World.Scenes.LoadAsync(scene, LoadMode.Single).ActivateWhenLoaded = true;
    }

    private void Back()
    {
        Log.Info("[DemoLauncher] back to the game");
        var operation = AssetSystem.IsInitialized && ReferenceEquals(AssetSystem.Manager.AttachedWorld, World)
            ? AssetSystem.Manager.LoadSceneAsync(MainScene, LoadMode.Single)
            : World.Scenes.LoadAsync(MainScene, LoadMode.Single);
        operation.ActivateWhenLoaded = true;
    }
}
