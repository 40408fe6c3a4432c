using Qim.Engine.Logging;
using Qim.Testing;

namespace Qim.Engine.Tests.Logging;

public sealed class LogTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(LogType.Info, false)]
    [InlineData(LogType.Warning, false)]
    [InlineData(LogType.Error, true)]
    [InlineData(LogType.Assert, true)]
    public void Each_type_reaches_subscribers_and_errors_carry_the_stack_of_their_caller(LogType type, bool stack)
    {
        switch (type)
        {
            case LogType.Info: Log.Info("line"); break;
            case LogType.Warning: Log.Warning("line"); break;
            case LogType.Error: Log.Error("line"); break;
            case LogType.Assert: Log.Assert(false, "line"); Log.Assert(true, "not logged"); break;
        }
        var entry = Assert.Single(_t.Logs);
        Assert.Equal((type, "line"), (entry.Type, entry.Message));
        Assert.Equal(stack, entry.StackTrace.Contains(nameof(Each_type_reaches_subscribers_and_errors_carry_the_stack_of_their_caller)));
    }

    [Fact]
    public void An_exception_is_logged_with_its_type_message_and_own_stack()
    {
        try { throw new InvalidOperationException("went wrong"); }
        catch (InvalidOperationException e) { Log.Exception(e); }
        var entry = Assert.Single(_t.Logs);
        Assert.Equal((LogType.Exception, "System.InvalidOperationException: went wrong"), (entry.Type, entry.Message));
        Assert.Contains(nameof(An_exception_is_logged_with_its_type_message_and_own_stack), entry.StackTrace);
    }

    [Fact]
    public void A_throwing_subscriber_misses_only_its_line_and_the_console_gets_every_line()
    {
        void Broken(LogEntry _) => throw new InvalidOperationException("listener");
        var console = new StringWriter();
        var previous = Console.Error;
        Log.MessageLogged += Broken;
        Console.SetError(console);
        Log.ConsoleOutput = true;
        try
        {
            Log.Warning("first");
            Log.Info("second");
        }
        finally
        {
            Log.ConsoleOutput = false;
            Console.SetError(previous);
            Log.MessageLogged -= Broken;
        }
        Assert.Equal(["first", "second"], _t.Logs.Select(l => l.Message));
        Assert.Equal(["[Warning] first", "[Info] second"], console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Lines_logged_from_many_threads_reach_a_subscriber_once_each_while_others_come_and_go()
    {
        var count = 0;
        void Counter(LogEntry e)
        {
            if (e.Message == "bulk") Interlocked.Increment(ref count);
        }
        void Passer(LogEntry _) { }
        Log.MessageLogged += Counter;
        try
        {
            using var stop = new CancellationTokenSource();
            var churn = Task.Run(() =>
            {
                while (!stop.IsCancellationRequested)
                {
                    Log.MessageLogged += Passer;
                    Log.MessageLogged -= Passer;
                }
            });
            Parallel.For(0, 4, _ =>
            {
                for (var i = 0; i < 500; i++) Log.Info("bulk");
            });
            stop.Cancel();
            churn.Wait(TimeSpan.FromSeconds(10));
        }
        finally
        {
            Log.MessageLogged -= Counter;
        }
        Assert.Equal(2000, count);
        Assert.Equal(2000, _t.Logs.Count(l => l.Message == "bulk"));
    }
}
