/*
 * Turns 2-, 4- and 8-byte values into bytes and back for BinaryStream, which reaches it through
 * BinEncoder. The stream checks room before a call and moves its own cursor afterwards; these
 * methods neither check nor advance offset. Encoding and decoding mirror each other, so a change
 * to one shift must be matched in its counterpart.
 */
namespace Qim;

public partial class BinaryStream
{
    /// <summary>Most significant byte first (big-endian): byte offset + k holds bits 8(N - 1 - k) to 8(N - 1 - k) + 7.</summary>
    public sealed class UE : Encoder
    {
        public override void Encode_8(UnionValue_8 value, byte[] buffer, int offset)
        {
            // The unsigned view gives the raw bits, so signed and floating-point values take the
            // same path.
            ulong v = value.ulong_v;
            buffer[offset] = (byte)(v >> 56);
            buffer[offset + 1] = (byte)(v >> 48);
            buffer[offset + 2] = (byte)(v >> 40);
            buffer[offset + 3] = (byte)(v >> 32);
            buffer[offset + 4] = (byte)(v >> 24);
            buffer[offset + 5] = (byte)(v >> 16);
            buffer[offset + 6] = (byte)(v >> 8);
            buffer[offset + 7] = (byte)v;
        }

        public override void Encode_4(UnionValue_4 value, byte[] buffer, int offset)
        {
            // For example, 0x01020304 is stored as 01 02 03 04.
            uint v = value.uint_v;
            buffer[offset] = (byte)(v >> 24);
            buffer[offset + 1] = (byte)(v >> 16);
            buffer[offset + 2] = (byte)(v >> 8);
            buffer[offset + 3] = (byte)v;
        }

        public override void Encode_2(UnionValue_2 value, byte[] buffer, int offset)
        {
            ushort v = value.ushort_v;
            buffer[offset] = (byte)(v >> 8);
            buffer[offset + 1] = (byte)v;
        }

        /// <summary>
        /// Each byte is widened before shifting: as an int, its shift count would be masked to five
        /// bits, making &lt;&lt; 56 act as &lt;&lt; 24.
        /// </summary>
        public override UnionValue_8 Decode_8(byte[] buffer, int offset) => new()
        {
            ulong_v = (ulong)buffer[offset] << 56
                | (ulong)buffer[offset + 1] << 48
                | (ulong)buffer[offset + 2] << 40
                | (ulong)buffer[offset + 3] << 32
                | (ulong)buffer[offset + 4] << 24
                | (ulong)buffer[offset + 5] << 16
                | (ulong)buffer[offset + 6] << 8
                | buffer[offset + 7],
        };

        public override UnionValue_4 Decode_4(byte[] buffer, int offset) => new()
        {
            uint_v = (uint)buffer[offset] << 24
                | (uint)buffer[offset + 1] << 16
                | (uint)buffer[offset + 2] << 8
                | buffer[offset + 3],
        };

        /// <summary>
        /// Bytes 0xFF 0xFE combine to 0xFFFE, which short_v reads as -2.
        /// </summary>
        public override UnionValue_2 Decode_2(byte[] buffer, int offset) => new()
        {
            ushort_v = (ushort)(buffer[offset] << 8 | buffer[offset + 1]),
        };
    }
}
