namespace Qim.Engine.Animation;

/// <summary>How a playable graph's time moves each frame.</summary>
public enum GraphTimeMode
{
    /// <summary>With the game's scaled frame time.</summary>
    GameTime = 0,

    /// <summary>With real frame time, unaffected by the time scale.</summary>
    UnscaledGameTime = 1,

    /// <summary>Only when the game code calls <see cref="Graph.PlayableGraph.Advance"/>.</summary>
    Manual = 2,
}
