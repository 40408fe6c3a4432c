using System.Numerics;
using Qim.Engine.Mathematics;
using Qim.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Texture = Qim.Engine.Rendering.Texture;

namespace Qim.Engine.Desktop;

// The UI goes through the window library's batched 2D drawing and its fonts.
public sealed unsafe partial class GlDevice
{
    public void DrawUi(UiDrawList list)
    {
        EnterBatch();
        foreach (var command in list.Commands)
        {
            switch (command.Kind)
            {
                case UiDrawKind.FillRect:
                    Raylib.DrawRectangleRec(ToRectangle(command.Rect), ToColor(command.Color));
                    break;
                case UiDrawKind.TexturedRect when command.Texture is Texture texture:
                    DrawTexture(texture, command.Rect, command.Color);
                    break;
                case UiDrawKind.TexturedRect:
                    Raylib.DrawRectangleRec(ToRectangle(command.Rect), ToColor(command.Color));
                    break;
                case UiDrawKind.Text:
                    DrawText(command);
                    break;
                case UiDrawKind.PushClip:
                    _clips.Add(command.Rect);
                    Scissor(command.Rect);
                    break;
                case UiDrawKind.PopClip:
                    if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
                    if (_clips.Count > 0) Scissor(_clips[^1]);
                    else Raylib.EndScissorMode();
                    break;
            }
        }
    }

    private void DrawTexture(Texture texture, PixelRect rect, Color4 tint)
    {
        var gl = TextureOf(texture);
        var raylibTexture = new Texture2D { Id = gl.Id, Width = gl.Width, Height = gl.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        // Stored bottom row first: a negative source height draws it upright.
        Raylib.DrawTexturePro(raylibTexture, new Rectangle(0, 0, gl.Width, -gl.Height), ToRectangle(rect), Vector2.Zero, 0f, ToColor(tint));
    }

    private void DrawText(in UiDrawCommand command)
    {
        var text = command.Text ?? "";
        var size = command.FontSize;
        var font = _fonts.FontFor(size);
        var spacing = _fonts.Spacing(size);
        var width = Raylib.MeasureTextEx(font, text, size, spacing).X;
        var rect = command.Rect;
        var x = TextLines.LineX(rect, width, command.Align);
        var y = rect.Y + (rect.Height - size) / 2f;
        // Whole pixels keep the glyphs as sharp as they were rasterised.
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        var color = ToColor(command.Color);
        var italic = (command.Style & UiTextStyle.Italic) != 0;
        if (italic)
        {
            // One face serves every style: italic leans the glyphs about their baseline, so each line keeps its place.
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(new Matrix4x4(
                1f, 0f, 0f, 0f,
                -ItalicSlant, 1f, 0f, 0f,
                0f, 0f, 1f, 0f,
                ItalicSlant * (at.Y + size), 0f, 0f, 1f)));
        }
        Raylib.DrawTextEx(font, text, at, size, spacing, color);
        if ((command.Style & UiTextStyle.Bold) != 0)
        {
            // Bold is the glyphs drawn again a little to the right: strokes thicken by that much.
            Raylib.DrawTextEx(font, text, at + new Vector2(BoldOffset(size), 0f), size, spacing, color);
        }
        if (italic)
        {
            Rlgl.PopMatrix();
        }
    }

    // Horizontal lean of italic text per unit of height above the baseline (about 11 degrees).
    private const float ItalicSlant = 0.2f;

    private static float BoldOffset(float size) => MathF.Max(1f, MathF.Round(size / 24f));

    private static void Scissor(PixelRect rect)
    {
        var x = (int)MathF.Floor(rect.X);
        var y = (int)MathF.Floor(rect.Y);
        Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(rect.Right) - x, (int)MathF.Ceiling(rect.Bottom) - y);
    }

    private static Rectangle ToRectangle(PixelRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color ToColor(Color4 c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));
}
