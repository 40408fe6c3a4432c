using Qim.Engine.Logging;
using Qim.Engine.Mathematics;

namespace Qim.Mod;

/// <summary>
/// Typed key/value store through which mods and the game code pass state. Keys compare ordinally and iterate in
/// insertion order, a replaced key keeping its place. With <see cref="IsFilterDirty"/> set, setters mark tracked
/// entries whose value changed, and the binary form carries only those (the delta form).
/// </summary>
[QimModApi]
public partial class QimModBlackboard
{
    private readonly OrderedDictionary<string, BaseValue> Values = new(StringComparer.Ordinal);

    public bool IsFilterDirty;
    public bool IsDirty;

    public object? this[string? key]
    {
        get => Get(key);
        set
        {
            switch (value)
            {
                case string text:
                    SetString(key, text);
                    break;
                case float number:
                    SetFloat(key, number);
                    break;
                case int number:
                    SetInt(key, number);
                    break;
                case QimModBlackboard board:
                    SetBlackBoard(key, board);
                    break;
                case bool flag:
                    SetBool(key, flag);
                    break;
                default:
                    Log.Error(string.Format("unknow type {0}", value));
                    break;
            }
        }
    }

    [QimModApi]
    public void SetString(string? key, string? value)
    {
        if (Find<ValueString>(key) is { } present)
        {
            Mark(present, !string.Equals(present.Value, value, StringComparison.Ordinal));
            present.Value = value;
        }
        else
        {
            Put(key, new ValueString { Value = value });
        }
    }

    [QimModApi]
    public void SetInt(string? key, int value) => SetInteger(key, value);

    /// <summary>Held as the signed 32-bit reading of its bits, sign-extended: 4294967295 is held as -1.</summary>
    [QimModApi]
    public void SetUint(string? key, uint value) => SetInteger(key, unchecked((int)value));

    /// <summary>Held as the float widened to a double.</summary>
    [QimModApi]
    public void SetFloat(string? key, float value)
    {
        double widened = value;
        if (Find<ValueNumber>(key) is { } present)
        {
            // IEEE comparison: a NaN always counts as changed.
            Mark(present, !(present.Value.double_v == widened));
            present.NType = ValueNumber.NumberType.F32;
            present.Value.double_v = widened;
        }
        else
        {
            Put(key, new ValueNumber { NType = ValueNumber.NumberType.F32, Value = new UnionValue_8 { double_v = widened } });
        }
    }

    /// <summary>Counts as a change only when the squared distance reaches <see cref="Vec3.EqualityThresholdSqr"/>.</summary>
    [QimModApi]
    public void SetVector3(string? key, Vec3 value)
    {
        if (Find<ValueVector3>(key) is { } present)
        {
            float dx = present.Value.X - value.X;
            float dy = present.Value.Y - value.Y;
            float dz = present.Value.Z - value.Z;
            float distanceSqr = dx * dx + dy * dy + dz * dz;
            Mark(present, !(distanceSqr < Vec3.EqualityThresholdSqr));
            present.Value = value;
        }
        else
        {
            Put(key, new ValueVector3 { Value = value });
        }
    }

    /// <summary>Counts as a change when any component differs exactly.</summary>
    [QimModApi]
    public void SetVector3XYZ(string? key, float x, float y, float z)
    {
        if (Find<ValueVector3>(key) is { } present)
        {
            var old = present.Value;
            Mark(present, old.X != x || old.Y != y || old.Z != z);
            present.Value = new Vec3(x, y, z);
        }
        else
        {
            Put(key, new ValueVector3 { Value = new Vec3(x, y, z) });
        }
    }

    /// <summary>Stores the blackboard by reference; with no blackboard nothing happens.</summary>
    [QimModApi]
    public void SetBlackBoard(string? key, QimModBlackboard? value)
    {
        if (value is null)
            return;
        if (Find<ValueBlackBoard>(key) is { } present)
        {
            Mark(present, !ReferenceEquals(present.Value, value));
            present.Value = value;
        }
        else
        {
            Put(key, new ValueBlackBoard { Value = value });
        }
    }

    [QimModApi]
    public void SetBool(string? key, bool value)
    {
        if (Find<ValueBool>(key) is { } present)
        {
            Mark(present, present.Value != value);
            present.Value = value;
        }
        else
        {
            Put(key, new ValueBool { Value = value });
        }
    }

    /// <summary>Going from no value to a value is no change; otherwise T's own equality decides.</summary>
    public void SetVariable<T>(string? key, T value)
    {
        if (Find<ValueVariable<T>>(key) is { } present)
        {
            Mark(present, present.Value is not null && !EqualityComparer<T>.Default.Equals(present.Value, value));
            present.Value = value;
        }
        else
        {
            Put(key, new ValueVariable<T> { Value = value });
        }
    }

    [QimModApi]
    public bool GetString(string? key, out string? value)
    {
        var present = Find<ValueString>(key);
        value = present?.Value;
        return present is not null;
    }

    /// <summary>The low 32 bits of an integer entry; false for a float entry.</summary>
    [QimModApi]
    public bool GetInt(string? key, out int value)
    {
        value = 0;
        if (!TryGetInteger(key, out long bits))
            return false;
        value = unchecked((int)bits);
        return true;
    }

    [QimModApi]
    public bool GetUint(string? key, out uint value)
    {
        value = 0;
        if (!TryGetInteger(key, out long bits))
            return false;
        value = unchecked((uint)bits);
        return true;
    }

    /// <summary>The stored double narrowed to the nearest float; false for an integer entry.</summary>
    [QimModApi]
    public bool GetFloat(string? key, out float value)
    {
        var number = Find<ValueNumber>(key);
        var found = number?.NType is ValueNumber.NumberType.F32 or ValueNumber.NumberType.F64;
        value = found ? (float)number!.Value.double_v : 0f;
        return found;
    }

    [QimModApi]
    public bool GetVector3(string? key, out Vec3 value)
    {
        var present = Find<ValueVector3>(key);
        value = present?.Value ?? Vec3.Zero;
        return present is not null;
    }

    [QimModApi]
    public bool GetBool(string? key, out bool value)
    {
        var present = Find<ValueBool>(key);
        value = present?.Value ?? false;
        return present is not null;
    }

    [QimModApi]
    public bool GetBlackBoard(string? key, out QimModBlackboard? value)
    {
        var present = Find<ValueBlackBoard>(key);
        value = present?.Value;
        return present is not null;
    }

    public T? GetVariable<T>(string? key) => Find<ValueVariable<T>>(key) is { } present ? present.Value : default;

    /// <summary>The entry's value: a bool, string, 64-bit integer, double, vector or blackboard; null for variables.</summary>
    [QimModApi]
    public object? Get(string? key) => key is not null && Values.TryGetValue(key, out var entry) ? entry.Get() : null;

    /// <summary>Removes the entry without marking anything: removals never reach a delta.</summary>
    [QimModApi]
    public bool Remove(string? key) => key is not null && Values.Remove(key);

    /// <summary>Puts a whole entry object; replacing a tracked entry with another object marks the new one.</summary>
    public void SetValue(string? key, BaseValue? value)
    {
        if (value is null || key is null)
            return;
        if (Values.TryGetValue(key, out var present))
        {
            if (IsFilterDirty && present.IsSyncVar && !ReferenceEquals(present, value))
            {
                value.IsDirty = true;
                IsDirty = true;
            }
        }
        Put(key, value);
    }

    public BaseValue? GetValue(string? key) => key is not null && Values.TryGetValue(key, out var entry) ? entry : null;

    public void Clear() => Values.Clear();

    public bool HasKey(string? key) => key is not null && Values.ContainsKey(key);

    /// <summary>The live map: changes made through it are changes of this blackboard.</summary>
    public OrderedDictionary<string, BaseValue> GetValues() => Values;

    /// <summary>Puts every entry object of <paramref name="other"/> under its key here; both then share those objects.</summary>
    public void Merge(QimModBlackboard? other)
    {
        if (other is null || ReferenceEquals(other, this))
            return;
        foreach (var (key, entry) in other.Values)
            Put(key, entry);
    }

    private void SetInteger(string? key, int value)
    {
        long widened = value;
        if (Find<ValueNumber>(key) is { } present)
        {
            Mark(present, present.Value.long_v != widened);
            present.NType = ValueNumber.NumberType.I32;
            present.Value.long_v = widened;
        }
        else
        {
            Put(key, new ValueNumber { NType = ValueNumber.NumberType.I32, Value = new UnionValue_8 { long_v = widened } });
        }
    }

    private bool TryGetInteger(string? key, out long bits)
    {
        if (Find<ValueNumber>(key) is { IsInteger: true } number)
        {
            bits = number.Value.long_v;
            return true;
        }
        bits = 0;
        return false;
    }

    // The entry under key when it is of the kind asked for; an entry of another kind counts as none.
    private TEntry? Find<TEntry>(string? key) where TEntry : BaseValue => key is not null && Values.TryGetValue(key, out var entry) ? entry as TEntry : null;

    // A map cannot hold a null key: a null key is an absent key, and putting under it adds nothing.
    private void Put(string? key, BaseValue entry)
    {
        if (key is not null)
            Values[key] = entry;
    }

    private void Mark(BaseValue entry, bool changed)
    {
        if (!IsFilterDirty || !entry.IsSyncVar || !changed)
            return;
        entry.IsDirty = true;
        IsDirty = true;
    }
}
