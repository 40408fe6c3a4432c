namespace Qim.Engine.Rendering;

/// <summary>
/// Points in a camera's frame where a <see cref="RenderPass"/> runs; passes run by ascending value, in the order
/// they were queued among equals. The numbers are the ones feature settings store: other values in between work too.
/// The camera's own opaque objects are drawn just before the first pass at <see cref="AfterOpaques"/> or later,
/// its transparent objects just before the first pass at <see cref="AfterTransparents"/> or later.
/// </summary>
public enum PassEvent
{
    FrameStart = 0,
    BeforeShadows = 50,
    AfterShadows = 100,
    /// <summary>Before the depth and normal pre-passes: the earliest point most features accept.</summary>
    BeforePrePasses = 150,
    AfterPrePasses = 200,
    BeforeOpaques = 250,
    AfterOpaques = 300,
    BeforeSky = 350,
    AfterSky = 400,
    BeforeTransparents = 450,
    AfterTransparents = 500,
    BeforePostProcessing = 550,
    AfterPostProcessing = 600,
    FrameEnd = 1000,
}
