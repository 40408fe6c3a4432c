using Qim.Engine.Scenes;

namespace Qim;

/// <summary>
/// Seconds of the running world's real-time clock, read live: several steps of the road run within one frame,
/// and the frame's own time stamp would make the time between them 0.
/// </summary>
internal static class RealTime
{
    public static float Now => (float)(World.CurrentOrNull?.Clock.Now ?? 0d);
}
