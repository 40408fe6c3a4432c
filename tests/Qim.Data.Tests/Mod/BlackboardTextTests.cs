/*
 * Pins down how blackboards and their value classes appear as text: the JSON of a whole board, the
 * ToString form of a single value, and the type name and tag each value reports. The boards are
 * filled through the setters and compared with exact strings, so entry order and number formatting
 * count. The last tests use TypeProbe, a minimal value class, to reach the lookup that turns a
 * stored type name into a type.
 */
using Qim.Engine.Mathematics;
using Qim.Mod;
using static Qim.Mod.QimModBlackboard;

namespace Qim.Data.Tests.Mod;

public sealed class BlackboardTextTests
{
    [Fact]
    public void The_json_text_is_compact_in_iteration_order()
    {
        var board = new QimModBlackboard();
        // "v" is set before "n", and the expected text keeps that order instead of sorting the
        // keys.
        board.SetVector3("v", new Vec3(1f, 2f, 3f));
        board.SetInt("n", 5);

        Assert.Equal("{\"v\":{\"x\":1,\"y\":2,\"z\":3},\"n\":5}", board.ToString());
        Assert.Equal("{}", new QimModBlackboard().ToString());
    }

    [Fact]
    public void Every_class_has_its_json_value()
    {
        var nested = new QimModBlackboard();
        nested.SetBool("t", true);
        var board = new QimModBlackboard();
        board.SetString("s", "caf\u00E9 \"q\"");
        board.SetString("none", null);
        board.SetFloat("f", 0.1f);
        board.SetUint("u", uint.MaxValue);
        // Stored directly as a ValueNumber so that the entry is a 64-bit integer; long.MinValue
        // must come out with all its digits.
        board.SetValue("l", new ValueNumber { NType = ValueNumber.NumberType.I64, Value = long.MinValue });
        board.SetBool("b", false);
        board.SetBlackBoard("n", nested);
        board.SetValue("absent", new ValueBlackBoard());
        board.SetVariable("var", 12);

        // Some results are not the value as it was set: 0.1f shows the digits it has once widened
        // to double, uint.MaxValue comes out as -1, the variable holding 12 becomes an empty
        // string, and a board value with nothing in it becomes {}. The accented letter stays
        // unescaped, while the quotes get a backslash.
        Assert.Equal(
            "{\"s\":\"caf\u00E9 \\\"q\\\"\",\"none\":null,\"f\":0.10000000149011612,\"u\":-1,\"l\":-9223372036854775808," +
            "\"b\":false,\"n\":{\"t\":true},\"absent\":{},\"var\":\"\"}",
            board.ToString());
    }

    [Fact]
    public void Values_json_has_no_place_for_nan_or_infinity_so_they_become_named_strings()
    {
        var board = new QimModBlackboard();
        board.SetFloat("nan", float.NaN);
        // Only the components that are not finite turn into strings; the 0 beside them stays a
        // number.
        board.SetVector3XYZ("v", float.PositiveInfinity, float.NegativeInfinity, 0f);

        Assert.Equal("{\"nan\":\"NaN\",\"v\":{\"x\":\"Infinity\",\"y\":\"-Infinity\",\"z\":0}}", board.ToString());
    }

    /// <summary>
    /// Vectors are shown with two decimals, so 0.006 rounds to 0.01 and -0.001 becomes -0.00 with
    /// its sign kept. Empty values differ by class: a string or variable gives a null reference,
    /// whereas an empty board value gives the word "null", unlike the {} it has in JSON.
    /// </summary>
    public static TheoryData<BaseValue, string?> Texts => new()
    {
        { new ValueString { Value = "plain" }, "plain" },
        { new ValueString(), null },
        { new ValueNumber { NType = ValueNumber.NumberType.I32, Value = -42L }, "-42" },
        { new ValueNumber { NType = ValueNumber.NumberType.F32, Value = (double)0.1f }, "0.10000000149011612" },
        { new ValueNumber { NType = ValueNumber.NumberType.F64, Value = 1e21 }, "1E+21" },
        { new ValueBool { Value = true }, "True" },
        { new ValueBool(), "False" },
        { new ValueVector3 { Value = new Vec3(1f, -2.5f, 0f) }, "(1.00, -2.50, 0.00)" },
        { new ValueVector3 { Value = new Vec3(0.006f, 1234.567f, -0.001f) }, "(0.01, 1234.57, -0.00)" },
        { new ValueBlackBoard(), "null" },
        { new ValueBlackBoard { Value = new QimModBlackboard() }, "{}" },
        { new ValueVariable<Uri> { Value = new Uri("http://127.0.0.1/x") }, "http://127.0.0.1/x" },
        { new ValueVariable<Uri>(), null },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Every_class_has_its_text_form(BaseValue value, string? text)
    {
        Assert.Equal(text, value.ToString());
    }

    [Fact]
    public void Each_class_reports_its_type_name_and_tag()
    {
        Assert.Equal(("System.Boolean", QimModBlackboard.ValueType.EBool), (new ValueBool().Type, new ValueBool().ValueType));
        Assert.Equal(("System.String", QimModBlackboard.ValueType.EStr), (new ValueString().Type, new ValueString().ValueType));
        Assert.Equal("Qim.Engine.Mathematics.Vec3", new ValueVector3().Type);
        Assert.Equal("Qim.Mod.QimModBlackboard", new ValueBlackBoard().Type);
        Assert.Equal(typeof(Dictionary<string, int>).FullName, new ValueVariable<Dictionary<string, int>>().Type);
        // Casting 0 to 4 ties the numeric order of NumberType to the reported names; 4 has no type
        // name and gives an empty string, not an exception.
        Assert.Equal(
            ["System.Int32", "System.Single", "System.Int64", "System.Double", ""],
            Enumerable.Range(0, 5).Select(n => new ValueNumber { NType = (ValueNumber.NumberType)n }.Type));
    }

    [Fact]
    public void A_stored_type_name_is_kept_beside_the_reported_one()
    {
        // ValueVariable reports its type argument even after another name is assigned, whereas the
        // probe, which does not override Type, gives back the name it was assigned, or null if
        // none was.
        var entry = new ValueVariable<object> { Type = "Game.Inventory" };
        var probe = new TypeProbe { Type = typeof(Uri).FullName! };

        Assert.Null(new TypeProbe().Type);
        Assert.Equal("System.Uri", probe.Type);
        Assert.Equal("System.Object", entry.Type);
        Assert.Equal(typeof(Uri), probe.Resolved);
        Assert.Null(new TypeProbe { Type = "No.Such.Type" }.Resolved);
    }

    // A variable keeps the type name its body carried, so any text may reach the lookup.
    [Theory]
    [InlineData("a,b,c")]
    [InlineData("Game.Value, Version=x")]
    [InlineData("System.Int32, No.Such.Assembly")]
    [InlineData("System.Int32&&")]
    [InlineData("a[")]
    [InlineData("]")]
    public void A_name_that_names_no_known_type_resolves_to_none(string name)
    {
        // Malformed assembly parts, an assembly that does not exist, a doubled by-reference mark
        // and unbalanced brackets must all end in null, with no exception leaving the lookup.
        Assert.Null(new TypeProbe { Type = name }.Resolved);
    }

    /// <summary>
    /// Makes the inherited GetValueType visible to the tests. The overrides are there only because
    /// the base class demands them, and they do nothing.
    /// </summary>
    private sealed class TypeProbe : BaseValue
    {
        public System.Type? Resolved => GetValueType();

        public override QimModBlackboard.ValueType ValueType => QimModBlackboard.ValueType.EVariable;

        public override void Serialize(BinaryStream bs) { }

        public override void Deserialize(BinaryStream bs) { }

        public override object? Get() => null;

        public override System.Text.Json.Nodes.JsonNode? ToJsonData() => null;

        public override string? ToString() => null;
    }
}
