namespace Qim;

/// <summary>A read past the readable end of a <see cref="BinaryStream"/>, or a write that would grow it past its maximum.</summary>
public sealed class BinaryStreamException : Exception
{
    public BinaryStreamException(string message)
        : base(message)
    {
    }
}
