using Qim.Engine.Rendering;

namespace Qim.Engine.UI;

/// <summary>A filled rectangle over its node's rect: its colour alone, or a texture tinted by it.</summary>
public sealed class Image : UiGraphic
{
    /// <summary>The picture to stretch over the rect; null draws the colour alone.</summary>
    public Texture? Texture;

    protected internal override void Draw(UiDrawContext context)
    {
        if (Texture is null) context.List.FillRect(context.Rect, DrawColor);
        else context.List.TexturedRect(context.Rect, Texture, DrawColor);
    }
}
