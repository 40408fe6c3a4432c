/*
 * Checks ApplicationLog end to end: entries sent through the static Log calls are read back from a
 * real file under the test world's data folder. The constructor sets the shared
 * AppEnvironment.Platform, and a test that needs another platform or identifier sets it before
 * calling Start. Start spawns the component and steps the world once; where the build and platform
 * keep a log, later Log calls then land in LogFile. Dispose tears the world down after each test.
 */
using System.Text;
using Qim.Engine.Logging;
using Qim.Engine.Storage;
using Qim.Testing;

namespace Qim.Tests.Logging;

public sealed class ApplicationLogTests : IDisposable
{
    private readonly TestWorld _world = new();

    public ApplicationLogTests() => AppEnvironment.Platform = RuntimePlatform.Android;

    public void Dispose() => _world.Dispose();

    private string LogFile => Path.Combine(_world.DataFolder, "Log", "LogFile.txt");

    private ApplicationLog Start()
    {
        var log = _world.Spawn("ApplicationLog").AddComponent<ApplicationLog>();
        // The step must come before the caller looks at the log: the tests expect the file to be
        // ready, or the node destroyed, as soon as Start returns.
        _world.Step();
        return log;
    }

    [Fact]
    public void A_build_without_debug_in_its_identifier_destroys_the_object_and_touches_no_file()
    {
        AppEnvironment.Identifier = "com.ornis3d.player";
        var log = Start();
        Assert.True(log.Node.IsDestroyed);
        Log.Error("after");
        Assert.False(Directory.Exists(Path.Combine(_world.DataFolder, "Log")));
    }

    [Fact]
    public void Entries_have_the_fixed_format_warnings_are_skipped_and_the_file_starts_with_a_bom()
    {
        Start();
        Log.Info("hello");
        Log.Warning("not written");
        Log.Error("bad thing");
        Log.Exception(new InvalidOperationException("oops"));
        var bytes = File.ReadAllBytes(LogFile);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        var text = Encoding.UTF8.GetString(bytes[3..]);
        Assert.DoesNotContain("not written", text);
        Assert.DoesNotContain("at Qim", text);
        // Format ends an entry with four spaces and one newline, and the file holds a second
        // newline after it, so this separator cuts between entries. Four calls leave three entries
        // because the warning is dropped.
        var entries = text.Split("    \n\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, entries.Length);
        Assert.Matches(@"^\[\d\d_\d\d \d\d:\d\d:\d\d\]Log:  hello$", entries[0]);
        Assert.Matches(@"^\[\d\d_\d\d \d\d:\d\d:\d\d\]Error:  bad thing$", entries[1]);
        Assert.Matches(@"^\[\d\d_\d\d \d\d:\d\d:\d\d\]Exception:  System.InvalidOperationException: oops$", entries[2]);
    }

    [Fact]
    public void The_entry_format_puts_time_type_and_message_in_place()
    {
        Assert.Equal("[12_31 23:59:58]Error:  disk full    \n", ApplicationLog.Format("disk full", LogType.Error, new DateTime(2026, 12, 31, 23, 59, 58)));
        Assert.Equal("[01_02 03:04:05]Assert:  x    \n", ApplicationLog.Format("x", LogType.Assert, new DateTime(2027, 1, 2, 3, 4, 5)));
    }

    [Fact]
    public void A_new_launch_starts_an_empty_file()
    {
        var first = Start();
        Log.Info("first launch");
        // Destroying the node and stepping the world ends the first log before a second component
        // opens the same path.
        first.Node.Destroy();
        _world.Step();
        Start();
        Log.Info("second launch");
        var text = File.ReadAllText(LogFile);
        Assert.DoesNotContain("first launch", text);
        Assert.Contains("second launch", text);
    }

    [Fact]
    public void Reading_the_bytes_twice_gives_the_same_bytes_and_logging_goes_on_into_the_same_file()
    {
        var log = Start();
        Log.Info("one");
        var a = log.GetLogBytes();
        var b = log.GetLogBytes();
        Assert.Equal(a, b);
        Log.Info("two");
        var c = log.GetLogBytes();
        // The earlier bytes must be a prefix of the later ones, which shows that a read neither
        // truncates nor rewrites what was logged before it.
        Assert.Equal(a, c[..a.Length]);
        Assert.EndsWith("two    \n\n", Encoding.UTF8.GetString(c));
        Assert.Equal(1, CountBoms(c));
    }

    [Fact]
    public void Lines_from_other_threads_and_reads_do_not_interleave()
    {
        var log = Start();
        Parallel.For(0, 200, i =>
        {
            Log.Info("line " + i);
            // Reads fall at i = 0, 50, 100 and 150, amid the writes. A torn or lost line would
            // break the count of 200 or the pattern below.
            if (i % 50 == 0) log.GetLogBytes();
        });
        var entries = File.ReadAllText(LogFile).TrimStart('\uFEFF').Split("    \n\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(200, entries.Length);
        Assert.All(entries, e => Assert.Matches(@"^\[[^\]]+\]Log:  line \d+$", e));
    }

    [Fact]
    public void A_platform_without_a_log_folder_writes_nothing()
    {
        AppEnvironment.Platform = RuntimePlatform.EditorSimulation;
        var log = Start();
        Log.Error("dropped");
        Assert.False(Directory.Exists(Path.Combine(_world.DataFolder, "Log")));
        Assert.Equal("", ApplicationLog.LogFilePath);
        Assert.Throws<InvalidOperationException>(log.GetLogBytes);
    }

    private static int CountBoms(byte[] bytes)
    {
        var count = 0;
        // The bound keeps bytes[i + 2] inside the array, so an input shorter than three bytes
        // counts 0.
        for (var i = 0; i + 2 < bytes.Length; i++)
            if (bytes[i] == 0xEF && bytes[i + 1] == 0xBB && bytes[i + 2] == 0xBF) count++;
        return count;
    }
}
