/*
 * Stores a vector entry as three floats, which the sizing pass counts as 12 bytes, with JSON and
 * text forms.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Qim.Engine.Mathematics;

namespace Qim.Mod;

public partial class QimModBlackboard
{
    public sealed class ValueVector3 : BaseValue
    {
        /// <summary>
        /// Taken from the runtime type, so renaming or moving Vec3 changes the name written;
        /// reading skips that name and goes by the tag.
        /// </summary>
        internal static readonly string TypeName = typeof(Vec3).FullName!;

        public Vec3 Value;

        public override ValueType ValueType => ValueType.EVector3;

        public override string Type => TypeName;

        public override void Serialize(BinaryStream bs)
        {
            bs.WriteFloat32(Value.X);
            bs.WriteFloat32(Value.Y);
            bs.WriteFloat32(Value.Z);
        }

        public override void Deserialize(BinaryStream bs)
        {
            // Must follow the order Serialize writes: X, Y, Z.
            float x = bs.ReadFloat32();
            float y = bs.ReadFloat32();
            float z = bs.ReadFloat32();
            Value = new Vec3(x, y, z);
        }

        public override object? Get() => Value;

        public override JsonNode? ToJsonData() => new JsonObject
        {
            ["x"] = JsonDouble.Create(Value.X),
            ["y"] = JsonDouble.Create(Value.Y),
            ["z"] = JsonDouble.Create(Value.Z),
        };

        /// <summary>
        /// Rounds to two decimals with a point in any culture: 1, 2.5, 0 gives (1.00, 2.50, 0.00).
        /// </summary>
        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", Value.X, Value.Y, Value.Z);
    }
}
