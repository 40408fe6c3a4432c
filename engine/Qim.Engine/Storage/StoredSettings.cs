using System.Text.Json;

namespace Qim.Engine.Storage;

/// <summary>
/// Small key/value settings kept across runs in one JSON file. Every change is saved at once,
/// atomically (written beside the file, then moved over it), so a crash never leaves a half-written file.
/// </summary>
public sealed class StoredSettings
{
    private static StoredSettings? s_default;
    private readonly object _gate = new();
    private readonly string _file;
    private readonly Dictionary<string, string> _values;

    public StoredSettings(string file)
    {
        _file = Path.GetFullPath(file);
        _values = Read(_file);
    }

    /// <summary>The settings file of the persistent data folder ("settings.json").</summary>
    public static StoredSettings Default
    {
        get
        {
            var file = Path.GetFullPath(Path.Combine(AppEnvironment.PersistentDataPath, "settings.json"));
            var current = s_default;
            if (current is null || current._file != file)
                s_default = current = new StoredSettings(file);
            return current;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value ?? string.Empty;
            Save();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key)) Save();
        }
    }

    private void Save()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
        var temp = _file + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(_values));
        File.Move(temp, _file, overwrite: true);
    }

    private static Dictionary<string, string> Read(string file)
    {
        if (!File.Exists(file)) return new(StringComparer.Ordinal);
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file)) ?? new(StringComparer.Ordinal);
        }
        catch (JsonException)
        {
            // A damaged file is kept aside for inspection rather than silently overwritten.
            File.Copy(file, file + ".damaged", overwrite: true);
            return new(StringComparer.Ordinal);
        }
    }
}
