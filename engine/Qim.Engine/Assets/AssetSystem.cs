using Qim.Engine.Scenes;

namespace Qim.Engine.Assets;

/// <summary>
/// The process-wide asset-package manager the app's start-up uses. <see cref="Initialize"/> makes it once (later
/// calls keep it) and attaches it to the running world, so its callbacks run in that world's frames.
/// </summary>
public static class AssetSystem
{
    private static AssetManager? s_manager;

    public static bool IsInitialized => s_manager is not null;

    public static AssetManager Manager => s_manager ?? throw new InvalidOperationException("the asset system is not initialised");

    /// <summary>Makes the manager on the first call (with <paramref name="settings"/>); every call attaches it to the current world, if any.</summary>
    public static AssetManager Initialize(AssetManagerSettings? settings = null)
    {
        s_manager ??= new AssetManager(settings);
        if (World.CurrentOrNull is { } world) s_manager.AttachTo(world);
        return s_manager;
    }

    /// <summary>Drops the manager and its packages (at exit, and between tests).</summary>
    public static void Shutdown()
    {
        s_manager?.Dispose();
        s_manager = null;
    }
}
