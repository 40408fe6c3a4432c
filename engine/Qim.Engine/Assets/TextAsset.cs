using System.Text;

namespace Qim.Engine.Assets;

/// <summary>A text or raw-bytes asset; the bytes are kept as stored, the text is their UTF-8 reading.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    private string? _text;

    public string Name { get; } = name;

    public byte[] Bytes { get; } = bytes;

    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);
}
