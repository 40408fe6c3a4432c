using Qim.Engine.Scenes;

namespace Qim.Engine.UI;

/// <summary>An element under a screen point: the element, its node and its rect in pixels.</summary>
public sealed record UiHit(UiElement Element, PixelRect Rect)
{
    public Node Node => Element.Node;
}
