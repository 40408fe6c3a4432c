using System.Text.Json;
using Qim.Engine.Storage;
using Qim.Testing;

namespace Qim.Engine.Tests.Storage;

public sealed class StorageTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Stored_settings_survive_a_reload_and_deletes_stick()
    {
        var file = Path.Combine(_t.DataFolder, "prefs.json");
        var settings = new StoredSettings(file);
        Assert.Equal("fallback", settings.GetString("DebugVersionKey", "fallback"));
        settings.SetString("DebugVersionKey", "u37.0.18");
        settings.SetString("other", "x");
        settings.DeleteKey("other");

        var reread = new StoredSettings(file);
        Assert.Equal("u37.0.18", reread.GetString("DebugVersionKey"));
        Assert.False(reread.HasKey("other"));
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void A_damaged_settings_file_is_kept_aside_and_reads_as_empty()
    {
        var file = Path.Combine(_t.DataFolder, "prefs.json");
        File.WriteAllText(file, "{ not json");
        var settings = new StoredSettings(file);
        Assert.Equal("d", settings.GetString("k", "d"));
        Assert.Equal("{ not json", File.ReadAllText(file + ".damaged"));
    }

    public sealed class Record
    {
        public string name = "default";
        public int count = 5;
        public int[] list = [];
        public Inner inner = new();
    }

    public sealed class Inner
    {
        public bool flag;
    }

    [Theory]
    [InlineData("""{"count":2}""", "default", 2)]
    [InlineData("""{"name":"x","unknown":{"deep":[1,2]},"count":3}""", "x", 3)]
    [InlineData("", "default", 5)]
    public void Records_keep_defaults_for_missing_members_and_skip_unknown_ones(string json, string name, int count)
    {
        var r = JsonRecords.FromJson<Record>(json);
        Assert.Equal((name, count), (r.name, r.count));
    }

    [Fact]
    public void Records_write_compact_public_fields_and_reject_malformed_text()
    {
        var text = JsonRecords.ToJson(new Record { name = "a", list = [1], inner = new Inner { flag = true } });
        Assert.Equal("""{"name":"a","count":5,"list":[1],"inner":{"flag":true}}""", text);
        Assert.Throws<JsonException>(() => JsonRecords.FromJson<Record>("{\"count\":"));
    }
}
