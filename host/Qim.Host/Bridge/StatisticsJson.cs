/*
 * Turns the members of a statistics event into one JSON text for QimNative.UploadStatistics, which
 * drops the event when anything here throws. Write starts a recursive descent in which WriteObject
 * and WriteValue call each other through nested maps and lists, while the other writers append
 * numbers and strings. All of them append to one builder kept per thread, so enumerating a member
 * must not itself call Write.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Qim;

/// <summary>
/// The compact JSON of a statistics event: members in insertion order, no spaces, texts escaped
/// so that only printable ASCII is left as it is. A value of an unsupported kind, or nesting deeper
/// than <see cref="MaxDepth"/> (a list that holds itself), throws.
/// </summary>
internal static class StatisticsJson
{
    public const int MaxDepth = 64;

    /// <summary>
    /// Has no initializer because that would run for one thread only; Write makes the builder on
    /// each thread's first use.
    /// </summary>
    [ThreadStatic] private static StringBuilder? t_builder;

    public static string Write(IEnumerable<KeyValuePair<string, object?>> members)
    {
        var sb = t_builder ??= new StringBuilder(512);
        // Removes the last event's text, including a partial one left by a call that threw.
        sb.Clear();
        try
        {
            WriteObject(sb, members, 0);
            return sb.ToString();
        }
        finally
        {
            // Runs after a failure too; a builder grown past 65536 characters is let go so one
            // huge event does not hold its memory for the thread's life.
            if (sb.Capacity > 64 * 1024) t_builder = null;
        }
    }

    private static void WriteObject(StringBuilder sb, IEnumerable<KeyValuePair<string, object?>> members, int depth)
    {
        sb.Append('{');
        var first = true;
        foreach (var (key, value) in members)
        {
            if (!first) sb.Append(',');
            first = false;
            WriteString(sb, key);
            sb.Append(':');
            WriteValue(sb, value, depth + 1);
        }
        sb.Append('}');
    }

    private static void WriteValue(StringBuilder sb, object? value, int depth)
    {
        // Members of the event are at depth 1 and each nesting adds one, so a list at depth 64 can
        // only be written empty: its first item would be at 65.
        if (depth > MaxDepth) throw new InvalidOperationException($"statistics values nest deeper than {MaxDepth}");
        switch (value)
        {
            case null: sb.Append("null"); break;
            // Must stay above the IEnumerable case, since a string is also a sequence of
            // characters.
            case string s: WriteString(sb, s); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case int i: WriteInteger(sb, i); break;
            case long l: WriteInteger(sb, l); break;
            case float f: WriteFloat(sb, f); break;
            case double d: WriteFloat(sb, d); break;
            case short or sbyte or byte or ushort or uint: WriteInteger(sb, Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: WriteInteger(sb, u); break;
            // Takes Dictionary<string, object?>; a Dictionary<string, int> does not match and
            // falls to the IDictionary case. The depth is passed unchanged because WriteObject
            // adds the one.
            case IEnumerable<KeyValuePair<string, object?>> map: WriteObject(sb, map, depth); break;
            case IDictionary map:
                sb.Append('{');
                var firstMember = true;
                foreach (DictionaryEntry entry in map)
                {
                    if (!firstMember) sb.Append(',');
                    firstMember = false;
                    WriteString(sb, Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty);
                    sb.Append(':');
                    WriteValue(sb, entry.Value, depth + 1);
                }
                sb.Append('}');
                break;
            case IEnumerable list:
                sb.Append('[');
                var firstItem = true;
                foreach (var item in list)
                {
                    if (!firstItem) sb.Append(',');
                    firstItem = false;
                    WriteValue(sb, item, depth + 1);
                }
                sb.Append(']');
                break;
            default:
                // Reached by decimal, char, DateTime and enum values, for example.
                throw new NotSupportedException($"a statistics value cannot be a {value.GetType().Name}");
        }
    }

    private static void WriteInteger<T>(StringBuilder sb, T value) where T : ISpanFormattable
    {
        // The longest value, long.MinValue, takes 20 characters, so TryFormat has room.
        Span<char> digits = stackalloc char[24];
        value.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        sb.Append(digits[..written]);
    }

    private static void WriteFloat(StringBuilder sb, double value)
    {
        // JSON has no spelling for these; null keeps the event readable.
        if (!double.IsFinite(value)) { sb.Append("null"); return; }
        Span<char> digits = stackalloc char[32];
        value.TryFormat(digits, out var written, "G15", CultureInfo.InvariantCulture);
        var text = digits[..written];
        sb.Append(text);
        // Keeps whole numbers recognisable as floating point: 3 is written as 3.0, while 1E+20
        // stays as it is.
        if (text.IndexOfAny('.', 'E') < 0) sb.Append(".0");
    }

    internal static void WriteString(StringBuilder sb, string text)
    {
        sb.Append('"');
        var span = text.AsSpan();
        var start = 0;
        for (var i = 0; i < span.Length; i++)
        {
            var c = span[i];
            // Plain characters are only passed over; the run since start is copied in one piece
            // when an escape or the end is met. For a"b, the quote at index 1 appends a, then the
            // escape, and the tail appends b.
            if (c is >= ' ' and <= '~' and not '"' and not '\\') continue;
            sb.Append(span[start..i]);
            start = i + 1;
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    sb.Append("\\u");
                    sb.Append(Hex[c >> 12]).Append(Hex[(c >> 8) & 0xF]).Append(Hex[(c >> 4) & 0xF]).Append(Hex[c & 0xF]);
                    break;
            }
        }
        sb.Append(span[start..]);
        sb.Append('"');
    }

    private const string Hex = "0123456789ABCDEF";
}
