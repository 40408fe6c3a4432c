using System.Globalization;
using System.Text.Json.Nodes;

namespace Qim.Mod;

public partial class QimModBlackboard
{
    /// <summary>
    /// A number in 8 bytes: a signed 64-bit integer for <see cref="NumberType.I32"/> and <see cref="NumberType.I64"/>,
    /// the bits of a double otherwise (a float is held widened to a double, never as float bits).
    /// </summary>
    public sealed class ValueNumber : BaseValue
    {
        public enum NumberType
        {
            I32 = 0,
            F32 = 1,
            I64 = 2,
            F64 = 3,
        }

        public NumberType NType;
        public UnionValue_8 Value;

        /// <summary>True when the bits hold an integer; any NType other than I32 and I64 reads as a double.</summary>
        internal bool IsInteger => NType is NumberType.I32 or NumberType.I64;

        public override ValueType ValueType => ValueType.ENumber;

        public override string Type => NType switch
        {
            NumberType.I32 => "System.Int32",
            NumberType.F32 => "System.Single",
            NumberType.I64 => "System.Int64",
            NumberType.F64 => "System.Double",
            _ => "",
        };

        public override void Serialize(BinaryStream bs)
        {
            bs.WriteByte((byte)NType);
            bs.WriteUInt64(Value.ulong_v);
        }

        public override void Deserialize(BinaryStream bs)
        {
            // Every byte is taken as it is: an unknown kind survives a round trip and reads as a double.
            NType = (NumberType)bs.ReadByte();
            Value.ulong_v = bs.ReadUInt64();
        }

        public override object? Get() => IsInteger ? (object)Value.long_v : Value.double_v;

        public override JsonNode? ToJsonData() => IsInteger ? JsonValue.Create(Value.long_v) : JsonDouble.Create(Value.double_v);

        public override string ToString() =>
            IsInteger ? Value.long_v.ToString(CultureInfo.InvariantCulture) : Value.double_v.ToString(CultureInfo.InvariantCulture);
    }
}
