namespace Qim;

public partial class BinaryStream
{
    /// <summary>
    /// Byte order of a stream's multi-byte values. Implementations hold no state and build every byte with shifts,
    /// so the output does not depend on the byte order of the machine.
    /// </summary>
    public abstract class Encoder
    {
        protected Encoder()
        {
        }

        /// <summary>Stores exactly buffer[offset] to buffer[offset + 7].</summary>
        public abstract void Encode_8(UnionValue_8 value, byte[] buffer, int offset);

        /// <summary>Stores exactly buffer[offset] to buffer[offset + 3].</summary>
        public abstract void Encode_4(UnionValue_4 value, byte[] buffer, int offset);

        /// <summary>Stores exactly buffer[offset] and buffer[offset + 1].</summary>
        public abstract void Encode_2(UnionValue_2 value, byte[] buffer, int offset);

        public abstract UnionValue_8 Decode_8(byte[] buffer, int offset);

        public abstract UnionValue_4 Decode_4(byte[] buffer, int offset);

        public abstract UnionValue_2 Decode_2(byte[] buffer, int offset);
    }
}
