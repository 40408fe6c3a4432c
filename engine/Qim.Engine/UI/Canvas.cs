using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree: its node covers the whole screen, and its descendants' layouts are in
/// canvas units, turned into pixels by <see cref="Scale"/>. Root canvases are drawn by ascending
/// <see cref="SortOrder"/> (then in the order they were enabled); a canvas inside another is part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>Pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    /// <summary>The screen size the UI was designed for, in <see cref="CanvasScaleMode.ScaleWithScreenSize"/>.</summary>
    public Vec2 ReferenceResolution = new(1280f, 720f);

    /// <summary>0 scales with the screen's width, 1 with its height, between them a geometric blend of both.</summary>
    public float MatchWidthOrHeight = 0.5f;

    public int SortOrder;

    internal int EnableSerial { get; private set; }

    /// <summary>Screen pixels per canvas unit for the world's current screen size.</summary>
    public float Scale => ScaleFor(UiSystem.Of(World).ScreenSize);

    public float ScaleFor(Vec2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        var byWidth = MathF.Log2(screen.X / ReferenceResolution.X);
        var byHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, MathX.Lerp(byWidth, byHeight, MathX.Clamp01(MatchWidthOrHeight)));
    }

    protected internal override void OnEnabled() => EnableSerial = UiSystem.Of(World).AddCanvas(this);

    protected internal override void OnDisabled() => UiSystem.Of(World).RemoveCanvas(this);
}
