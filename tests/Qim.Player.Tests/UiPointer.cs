using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Testing;

namespace Qim.Player.Tests;

/// <summary>Synthetic pointer input for headless scenes.</summary>
internal static class UiPointer
{
    /// <summary>Presses and releases pointer 0 at <paramref name="at"/> (pixels), one frame each.</summary>
    public static void Click(TestWorld test, Vec2 at)
    {
        var input = InputState.Of(test.World);
        input.PointerDown(0, at);
        test.Step();
        input.PointerUp(0, at);
        test.Step();
    }
}
