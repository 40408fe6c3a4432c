using System.Text.Json.Nodes;

namespace Qim.Mod;

public partial class QimModBlackboard
{
    /// <summary>
    /// A value of any type that stays in memory: its binary payload is empty, so it reads back as a variable of
    /// <see cref="object"/> without a value.
    /// </summary>
    public sealed class ValueVariable<T> : BaseValue, IEmptyPayload
    {
        private static readonly string s_TypeName = typeof(T).FullName ?? typeof(T).Name;

        public T? Value;

        public override ValueType ValueType => ValueType.EVariable;

        public override string Type => s_TypeName;

        public override void Serialize(BinaryStream bs)
        {
        }

        public override void Deserialize(BinaryStream bs)
        {
        }

        public override object? Get() => null;

        public override JsonNode? ToJsonData() => JsonValue.Create("");

        public override string? ToString() => Value?.ToString();
    }
}
