namespace Qim.Engine.UI;

/// <summary>How a canvas turns its units into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels, whatever the screen size.</summary>
    ConstantPixelSize = 0,

    /// <summary>Canvas units are pixels of <see cref="Canvas.ReferenceResolution"/>, scaled to the screen.</summary>
    ScaleWithScreenSize = 1,
}
