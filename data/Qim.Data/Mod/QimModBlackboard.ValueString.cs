/*
 * Stores a text entry as a single string payload; the tag EStr makes the reader create this class.
 */
using System.Text.Json.Nodes;

namespace Qim.Mod;

public partial class QimModBlackboard
{
    public sealed class ValueString : BaseValue
    {
        internal const string TypeName = "System.String";

        public string? Value;

        public override ValueType ValueType => ValueType.EStr;

        public override string Type => TypeName;

        public override void Serialize(BinaryStream bs) => bs.WriteString(Value);

        public override void Deserialize(BinaryStream bs) => Value = bs.ReadString();

        public override object? Get() => Value;

        /// <summary>
        /// A null Value becomes a JSON null, while the sizing pass counts it as zero bytes of text,
        /// like an empty string.
        /// </summary>
        public override JsonNode? ToJsonData() => Value is null ? null : JsonValue.Create(Value);

        public override string? ToString() => Value;
    }
}
