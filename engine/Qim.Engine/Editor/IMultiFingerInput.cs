using Qim.Engine.Mathematics;

namespace Qim.Engine.Editor;

/// <summary>A source of fingers the editor's pointer can follow in place of the mouse.</summary>
public interface IMultiFingerInput
{
    /// <summary>Fingers that are down now.</summary>
    int FingerCount { get; }

    /// <summary>Mean screen position of the fingers that are down (pixels, top-left origin).</summary>
    Vec2 FingerCenter { get; }
}
