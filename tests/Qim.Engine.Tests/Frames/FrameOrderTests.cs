/*
 * Pins the order of work inside one frame by letting a component, a routine, a posted hand-over
 * and one hook per phase write to the same list. Lower-case entries come from the work itself and
 * capitalised ones from the hooks.
 */
using System.Collections;
using Qim.Engine.Frames;
using Qim.Engine.Scenes;
using Qim.Testing;

namespace Qim.Engine.Tests.Frames;

public sealed class FrameOrderTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly List<string> _order = [];

    public void Dispose() => _t.Dispose();

    private sealed class Probe : Component
    {
        public List<string> Order = null!;

        protected internal override void OnFrame() => Order.Add("frame");

        protected internal override void OnLateFrame() => Order.Add("late");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        var probe = _t.Spawn("p").AddComponent<Probe>();
        probe.Order = _order;
        IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                _order.Add("routine");
            }
        }
        probe.StartRoutine(Routine());
        // A first frame gets the routine past its start, so the measured frame resumes it once.
        _t.Step();
        foreach (var phase in Enum.GetValues<FramePhase>())
            _t.World.AddFrameHook(phase, () => _order.Add(phase.ToString()));
        // A hand-over queued before the frame runs at its update step.
        _t.World.MainThread.Post(_ => _order.Add("hand-over"), null);
        // Drops the warm-up entries. The hand-over is already posted but must not have run, or its
        // entry would be lost here.
        _order.Clear();

        _t.Step();

        // Within a phase the work comes before the hook: "frame" before "Frame", "late" before
        // "Late".
        Assert.Equal(
            ["Input", "PointerEvents", "frame", "Frame", "routine", "Routines", "hand-over", "MainThreadHandOver", "Animation", "late", "Late", "Render", "EndOfFrame"],
            _order);
    }
}
