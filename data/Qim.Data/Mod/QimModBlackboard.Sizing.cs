using System.Text;

namespace Qim.Mod;

// The size-only pass behind the overloads that make their own stream: it follows the writes of a body by their
// sizes through the stream's growth rule, so the buffer is allocated once at the length growth would reach
// instead of being grown and copied about 512 bytes at a time.
public partial class QimModBlackboard
{
    /// <summary>
    /// The sizes a write into a fresh 1024-byte stream would reach, or null when the pass cannot tell (a value class
    /// of the game code, nesting past the bound) or the body would not fit: the caller then writes through a growing
    /// stream, which keeps its failures and the marks it leaves.
    /// </summary>
    private WriteSizer? PlanOwnStream()
    {
        var sizer = new WriteSizer(StreamBufferSize, StreamMaxSize);
        HashSet<object>? written = null;
        if (!Plan(ref sizer, ref written, 0) || sizer.Overflowed)
            return null;
        return sizer;
    }

    // Mirrors Write without touching a flag: in delta mode the entries and blackboards a real write would have
    // cleared by then are kept in `written` and count as clean from there on.
    private bool Plan(ref WriteSizer sizer, ref HashSet<object>? written, int depth)
    {
        if (depth > MaxNestingDepth)
            return false;
        if (!IsFilterDirty)
        {
            sizer.Add(4);
            foreach (var (key, entry) in Values)
            {
                if (!PlanEntry(ref sizer, ref written, key, entry, depth))
                    return false;
            }
            return true;
        }
        if (!IsDirty || written?.Contains(this) == true)
            return true;
        var dirty = new List<KeyValuePair<string, BaseValue>>();
        foreach (var pair in Values)
        {
            if (pair.Value.IsDirty && written?.Contains(pair.Value) != true)
                dirty.Add(pair);
        }
        sizer.Add(4);
        written ??= new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var (key, entry) in dirty)
        {
            if (!PlanEntry(ref sizer, ref written, key, entry, depth))
                return false;
            written!.Add(entry);
        }
        written!.Add(this);
        return !sizer.Overflowed;
    }

    private static bool PlanEntry(ref WriteSizer sizer, ref HashSet<object>? written, string key, BaseValue entry, int depth)
    {
        sizer.AddString(Encoding.UTF8.GetByteCount(key));
        sizer.AddString(TypeNameLength(entry));
        sizer.Add(1);
        switch (entry)
        {
            case ValueBool:
                sizer.Add(1);
                break;
            case ValueString text:
                sizer.AddString(text.Value is null ? 0 : Encoding.UTF8.GetByteCount(text.Value));
                break;
            case ValueNumber:
                sizer.Add(1);
                sizer.Add(8);
                break;
            case ValueVector3:
                sizer.Add(4);
                sizer.Add(4);
                sizer.Add(4);
                break;
            case ValueBlackBoard { Value: null }:
                sizer.Add(4);
                break;
            case ValueBlackBoard { Value: { IsFilterDirty: true } nested } when !nested.IsDirty || written?.Contains(nested) == true:
                sizer.Add(4);
                break;
            case ValueBlackBoard board:
                if (!board.Value!.Plan(ref sizer, ref written, depth + 1))
                    return false;
                break;
            case IEmptyPayload:
                break;
            default:
                return false;
        }
        // Past the maximum the real write fails; there is no need to follow it further.
        return !sizer.Overflowed;
    }
}
