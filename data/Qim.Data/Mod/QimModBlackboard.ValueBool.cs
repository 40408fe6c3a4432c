/*
 * Stores a boolean blackboard entry; the tag EBool makes the reader create this class, and the
 * sizing pass counts its payload as one byte, so Serialize and Deserialize must keep to that.
 */
using System.Text.Json.Nodes;

namespace Qim.Mod;

public partial class QimModBlackboard
{
    public sealed class ValueBool : BaseValue
    {
        internal const string TypeName = "System.Boolean";

        public bool Value;

        public override ValueType ValueType => ValueType.EBool;

        public override string Type => TypeName;

        public override void Serialize(BinaryStream bs) => bs.WriteBool(Value);

        public override void Deserialize(BinaryStream bs) => Value = bs.ReadBool();

        public override object? Get() => Value;

        public override JsonNode? ToJsonData() => JsonValue.Create(Value);

        public override string ToString() => Value ? "True" : "False";
    }
}
