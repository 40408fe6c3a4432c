using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.UI.Rich;

/// <summary>
/// Text placed in the 3D scene on its node's local x-y plane: one quad per visible character of the plain text
/// (markup removed), left to right along +x from the origin, lines downward along -y. The quads are rebuilt when
/// the text or the sizes change, and <see cref="VerticesChanged"/> is raised after each rebuild so that a listener
/// (a collider, a placement helper) can follow the new shape.
/// </summary>
public sealed class Text3D : Component
{
    // Scene fields: a stored template carries the text and its sizes; the quads are built from them when created.
    [SceneField] private string _text = "";
    [SceneField] private float _characterSize = 0.1f;
    [SceneField] private float _lineSpacing = 1.2f;
    private Vec3[] _vertices = [];

    public Color4 Color = Color4.White;

    /// <summary>Raised after the quads were rebuilt, with this component.</summary>
    public UiEvent<Text3D> VerticesChanged { get; } = new();

    /// <summary>The text with its markup.</summary>
    public string Text
    {
        get => _text ?? "";
        set
        {
            if (value == _text) return;
            _text = value ?? "";
            Rebuild();
        }
    }

    /// <summary>Height of a character, and advance of one, in local units.</summary>
    public float CharacterSize
    {
        get => _characterSize;
        set
        {
            if (value == _characterSize) return;
            _characterSize = value;
            Rebuild();
        }
    }

    /// <summary>Distance between line tops as a multiple of <see cref="CharacterSize"/>.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (value == _lineSpacing) return;
            _lineSpacing = value;
            Rebuild();
        }
    }

    /// <summary>Four corners per quad (bottom-left, top-left, top-right, bottom-right), in local units.</summary>
    public IReadOnlyList<Vec3> Vertices => _vertices;

    public int QuadCount => _vertices.Length / 4;

    /// <summary>The local bounds of the quads; a zero box at the origin for no visible character.</summary>
    public Box3 Bounds => Box3.Around(_vertices);

    /// <summary>Rebuilds the quads now and raises <see cref="VerticesChanged"/>.</summary>
    public void ForceUpdate() => Rebuild();

    protected internal override void OnCreated() => Rebuild();

    private void Rebuild()
    {
        var plain = RichTextMarkup.Strip(_text ?? "");
        var quads = new List<Vec3>(plain.Length * 4);
        var advance = _characterSize;
        var column = 0;
        var line = 0;
        for (var i = 0; i < plain.Length; i++)
        {
            var c = plain[i];
            // The second half of a surrogate pair belongs to the character its first half already placed.
            if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(plain[i - 1])) continue;
            if (c == '\n')
            {
                line++;
                column = 0;
                continue;
            }
            if (!char.IsWhiteSpace(c) && !char.IsControl(c))
            {
                var left = column * advance;
                var top = -line * _characterSize * _lineSpacing;
                var bottom = top - _characterSize;
                quads.Add(new Vec3(left, bottom, 0f));
                quads.Add(new Vec3(left, top, 0f));
                quads.Add(new Vec3(left + advance, top, 0f));
                quads.Add(new Vec3(left + advance, bottom, 0f));
            }
            column++;
        }
        _vertices = [.. quads];
        VerticesChanged.Invoke(this);
    }
}
