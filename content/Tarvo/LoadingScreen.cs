using AOTRoot;
using Qim;
using Qim.Application.UI;
using Qim.Engine.Scenes;

namespace Tarvo;

/// <summary>
/// The start-up road's loading screen outlives the boot scene (its root is carried into the game's scene) and the
/// road leaves it up: taking it down is the game's first job once its own scene runs.
/// </summary>
internal static class LoadingScreen
{
    /// <summary>Hides every loading screen in <paramref name="world"/>; returns how many it hid.</summary>
    public static int Remove(World world)
    {
        var screens = world.Scenes.Loaded.SelectMany(s => s.Roots).SelectMany(r => r.GetComponentsInChildren<UILoadingRef>(includeInactive: true)).ToList();
        foreach (var screen in screens)
        {
            var root = screen.Transform.Parent?.Node;
            // The whole root goes dark unless it also carries what must live on (the host's message receiver, the
            // debug log); then only the screen itself does.
            var keep = root is null || root.GetComponentsInChildren<ReceiveAppMsg>(includeInactive: true).Count > 0
                       || root.GetComponentsInChildren<ApplicationLog>(includeInactive: true).Count > 0;
            (keep ? screen.Node : root!).SetActive(false);
        }
        return screens.Count;
    }
}
