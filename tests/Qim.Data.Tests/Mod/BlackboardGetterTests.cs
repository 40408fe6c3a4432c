/*
 * Exercises reading from a QimModBlackboard: the typed getters, the untyped Get, the indexer and
 * the live map behind them. Tests fill a fresh board through setters, SetValue or the indexer,
 * then compare what comes back, including the run-time type of boxed results. Numbers share one
 * entry class, ValueNumber, whose NType tells integers from floats, so a getter may convert within
 * a kind but refuses the other kind. The indexer test also listens to the static Log.MessageLogged
 * event and has to unsubscribe when done.
 */
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Mod;
using static Qim.Mod.QimModBlackboard;

namespace Qim.Data.Tests.Mod;

public sealed class BlackboardGetterTests
{
    [Fact]
    public void An_unsigned_maximum_reads_back_as_unsigned_signed_and_64_bit()
    {
        var board = new QimModBlackboard();
        board.SetUint("k", uint.MaxValue);

        Assert.True(board.GetUint("k", out uint unsigned));
        Assert.True(board.GetInt("k", out int signed));
        // The same 32 bits are read three ways: 0xFFFFFFFF is 4294967295 unsigned and -1 signed.
        // Get returns a boxed long of -1, not 4294967295, and the cast to object makes the
        // comparison check that boxed type too.
        Assert.Equal((uint.MaxValue, -1, (object)(-1L)), (unsigned, signed, board.Get("k")));
    }

    [Fact]
    public void Integer_and_float_getters_refuse_each_others_kind_and_reset_the_out_value()
    {
        var board = new QimModBlackboard();
        board.SetInt("i", 7);
        board.SetFloat("f", 0.5f);
        board.SetString("s", "x");

        Assert.False(board.GetFloat("i", out float f));
        Assert.False(board.GetInt("f", out int i));
        Assert.False(board.GetUint("s", out uint u));
        Assert.False(board.GetVector3("i", out var v));
        Assert.False(board.GetString("missing", out var s));
        Assert.False(board.GetBlackBoard("i", out var b));
        Assert.False(board.GetBool("i", out bool flag));
        // A refused read still assigns its out argument, so callers that ignore the false result
        // see the type's default. The entry "i" holds 7, yet the float, vector and bool reads of
        // it leave nothing of that 7 behind.
        Assert.Equal((0f, 0, 0U, Vec3.Zero, (string?)null, (QimModBlackboard?)null, false), (f, i, u, v, s, b, flag));
        Assert.True(board.GetFloat("f", out f));
        Assert.Equal(0.5f, f);
    }

    [Fact]
    public void Getters_read_64_bit_and_double_entries_put_whole()
    {
        var board = new QimModBlackboard();
        // 0x1_0000_0005 is 4294967301, one bit above the 32-bit range. GetInt succeeds and keeps
        // the low 32 bits, giving 5, rather than failing or clamping.
        board.SetValue("big", new ValueNumber { NType = ValueNumber.NumberType.I64, Value = 0x1_0000_0005L });
        // 1e300 is far beyond the largest float, about 3.4e38, so GetFloat reports success with
        // positive infinity while Get still returns the full double.
        board.SetValue("wide", new ValueNumber { NType = ValueNumber.NumberType.F64, Value = 1e300 });

        Assert.True(board.GetInt("big", out int low));
        Assert.True(board.GetFloat("wide", out float narrowed));
        Assert.Equal(5, low);
        Assert.Equal(float.PositiveInfinity, narrowed);
        Assert.Equal(1e300, board.Get("wide"));
    }

    [Fact]
    public void Get_gives_each_class_its_value_and_none_for_variables()
    {
        var nested = new QimModBlackboard();
        var board = new QimModBlackboard();
        board.SetBool("b", true);
        board.SetString("s", "text");
        board.SetFloat("f", 2f);
        board.SetVector3("v", new Vec3(1f, 2f, 3f));
        board.SetBlackBoard("n", nested);
        board.SetVariable("var", new Uri("http://127.0.0.1/"));

        Assert.Equal(true, board.Get("b"));
        Assert.Equal("text", board.Get("s"));
        // A float comes back from Get as a boxed double, so a caller unboxing it straight to float
        // would throw.
        Assert.Equal(2.0, board.Get("f"));
        Assert.Equal(new Vec3(1f, 2f, 3f), board.Get("v"));
        Assert.Same(nested, board.Get("n"));
        // Get gives null both for a stored variable and for a missing key, so null from Get
        // doesn't prove that the key is absent; variables have to be read with GetVariable.
        Assert.Null(board.Get("var"));
        Assert.Null(board.Get("missing"));
        Assert.Equal(new Uri("http://127.0.0.1/"), board.GetVariable<Uri>("var"));
        // Asking for a type other than the stored one yields null instead of a cast exception.
        Assert.Null(board.GetVariable<string>("var"));
        Assert.True(board.GetBlackBoard("n", out var got));
        Assert.Same(nested, got);
    }

    [Fact]
    public void The_indexer_forwards_the_classes_it_takes()
    {
        var nested = new QimModBlackboard();
        var board = new QimModBlackboard
        {
            ["s"] = "x",
            ["f"] = 1.5f,
            ["i"] = 3,
            ["n"] = nested,
            ["b"] = false,
        };

        // The indexer chooses the entry class from the run-time type of the assigned object: the
        // float becomes an F32 number, and the int 3 reads back as the long 3.
        Assert.IsType<ValueString>(board.GetValue("s"));
        Assert.Equal(ValueNumber.NumberType.F32, ((ValueNumber)board.GetValue("f")!).NType);
        Assert.Equal(3L, board["i"]);
        Assert.Same(nested, board["n"]);
        Assert.Equal(false, board["b"]);
    }

    /// <summary>
    /// Long, double, uint and null are not accepted by the indexer. What it returns for a number is
    /// a long, so board["k"] = board["n"] logs an error and copies nothing.
    /// </summary>
    [Theory]
    [InlineData("number read back", null)]
    [InlineData("double", 2.5)]
    [InlineData("unsigned", 7U)]
    [InlineData("no value", null)]
    public void The_indexer_logs_other_classes_and_stores_nothing(string name, object? value)
    {
        var board = new QimModBlackboard();
        board.SetInt("n", 5);
        // The first case needs a value read from a live board, which an attribute can't hold, so
        // the case name selects it here.
        object? given = name switch
        {
            "number read back" => board["n"],
            "no value" => null,
            _ => value,
        };
        var errors = new List<string>();
        // Log is shared by the whole process, so the handler keeps only errors with the expected
        // prefix. A named function lets the finally block remove the same handler even if an
        // assignment throws.
        void Capture(LogEntry entry)
        {
            if (entry.Type == LogType.Error && entry.Message.StartsWith("unknow type", StringComparison.Ordinal))
                errors.Add(entry.Message);
        }
        Log.MessageLogged += Capture;
        try
        {
            // One write aims at a missing key and one at an existing key: the first must not
            // create "k", the second must leave "n" at 5.
            board["k"] = given;
            board["n"] = given;
        }
        finally
        {
            Log.MessageLogged -= Capture;
        }

        string text = given?.ToString() ?? "";
        Assert.Contains($"unknow type {text}", errors);
        Assert.False(board.HasKey("k"));
        Assert.Equal(5L, board.Get("n"));
    }

    [Fact]
    public void The_live_map_is_the_blackboard()
    {
        var board = new QimModBlackboard();
        // GetValues returns the map itself, not a snapshot, so an entry put there directly is
        // visible to the getters without passing through a setter.
        board.GetValues()["k"] = new ValueBool { Value = true };

        Assert.True(board.GetBool("k", out bool value) && value);
    }
}
