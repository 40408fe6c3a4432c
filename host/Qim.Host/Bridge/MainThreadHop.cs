using Qim.Engine.Logging;
using Qim.Engine.Scenes;

namespace Qim;

/// <summary>
/// Runs a host callback on the engine's main thread: at once when called there, else at the next
/// update step, in the order queued. A failure of the step goes to the log, never back to the host.
/// </summary>
internal static class MainThreadHop
{
    public static void Run(Action step) => _ = RunAsync(World.Current.Loop, step);

    private static async Task RunAsync(Qim.Engine.Async.PlayerLoop loop, Action step)
    {
        await loop.SwitchToMainThread();
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
