using System.Text.Json.Nodes;

namespace Qim.Mod;

public partial class QimModBlackboard
{
    /// <summary>
    /// One entry of a blackboard. <see cref="IsSyncVar"/> opts the entry into change tracking; <see cref="IsDirty"/>
    /// says it changed since the last delta write.
    /// </summary>
    public abstract class BaseValue
    {
        private string? m_Type;

        public bool IsSyncVar;
        public bool IsDirty;

        public abstract override string? ToString();

        public abstract ValueType ValueType { get; }

        /// <summary>
        /// Name of the value's type, written before the entry's tag in the binary form. The stored name starts absent
        /// (written as the empty name); the value classes report their own.
        /// </summary>
        public virtual string? Type
        {
            get => m_Type;
            set => m_Type = value;
        }

        /// <summary>Writes the entry's payload (not its key, type name or tag).</summary>
        public abstract void Serialize(BinaryStream bs);

        /// <summary>Reads the entry's payload.</summary>
        public abstract void Deserialize(BinaryStream bs);

        public abstract object? Get();

        public abstract JsonNode? ToJsonData();

        /// <summary>The runtime type that <see cref="Type"/> names, or null when no loaded assembly has it.</summary>
        protected virtual System.Type? GetValueType() => TypeNames.Resolve(Type);
    }
}
