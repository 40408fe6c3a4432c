using System.Text.Json.Nodes;

namespace Qim.Mod;

public partial class QimModBlackboard
{
    /// <summary>A nested blackboard, written in its own mode whatever the mode of the blackboard that holds it.</summary>
    public sealed class ValueBlackBoard : BaseValue
    {
        internal const string TypeName = "Qim.Mod.QimModBlackboard";

        public QimModBlackboard? Value;

        public override ValueType ValueType => ValueType.EBlackboard;

        public override string Type => TypeName;

        public override void Serialize(BinaryStream bs) => Write(bs, 0);

        public override void Deserialize(BinaryStream bs) => Read(bs, 0);

        public override object? Get() => Value;

        public override JsonNode? ToJsonData() => ToJson(0);

        public override string ToString() => Value is null ? "null" : Value.ToString();

        // A nested payload always begins with a count, even when the nested delta has nothing to say.
        internal void Write(BinaryStream bs, int depth)
        {
            if (Value is null || Value.IsFilterDirty && !Value.IsDirty)
                bs.WriteInt32(0);
            else
                Value.Write(bs, depth);
        }

        // A nested body is never merged into: it replaces the entry with exactly what it carries.
        internal void Read(BinaryStream bs, int depth)
        {
            Value = new QimModBlackboard();
            Value.Read(bs, depth);
        }

        internal JsonObject ToJson(int depth) => Value is null ? new JsonObject() : Value.ToJson(depth);
    }
}
