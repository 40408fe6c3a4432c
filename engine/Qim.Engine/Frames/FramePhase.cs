namespace Qim.Engine.Frames;

/// <summary>
/// The fixed order of one frame. Every frame runs the phases in this order:
/// input, pointer events, each-frame callbacks (first-frame callbacks just before a component's first one),
/// frame routines, main-thread hand-overs (the update step of awaited tasks), animation evaluation,
/// late callbacks, rendering, end of frame (deferred destroys, scene activations).
/// </summary>
public enum FramePhase
{
    Input = 0,
    PointerEvents = 1,
    Frame = 2,
    Routines = 3,
    MainThreadHandOver = 4,
    Animation = 5,
    Late = 6,
    Render = 7,
    EndOfFrame = 8,
}
