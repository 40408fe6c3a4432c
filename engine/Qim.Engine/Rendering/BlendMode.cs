namespace Qim.Engine.Rendering;

/// <summary>How a pass's output colour combines with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Overwrites.</summary>
    Off = 0,
    /// <summary>source * alpha + destination * (1 - alpha).</summary>
    Alpha = 1,
    /// <summary>source * alpha + destination.</summary>
    Additive = 2,
    /// <summary>source + destination * (1 - alpha), for colours already multiplied by their alpha.</summary>
    Premultiplied = 3,
}
