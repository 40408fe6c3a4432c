/*
 * Checks waits on a condition, which belong to a QimAwaitGroup, and the result values they end
 * with. A group is initialised first; its waits then test their conditions as the test world
 * steps, and end in success, in failure when the condition throws, or in a cancel. QimAwait keeps
 * its state in statics, so each test resets it before and after, around a TestWorld of its own.
 */
using Qim.Testing;

namespace Qim.Tests.Async;

public sealed class QimAwaitTests : IDisposable
{
    private readonly TestWorld _world = new();

    public QimAwaitTests() => QimAwait.ResetForTests();

    public void Dispose()
    {
        QimAwait.ResetForTests();
        _world.Dispose();
    }

    [Fact]
    public void A_wait_before_its_group_is_initialised_is_cancelled_without_testing_the_condition()
    {
        var tested = false;
        // The lambda both records that it ran and returns true, so a single evaluation would show
        // in the flag and as a success instead of a cancel.
        var task = QimAwait.Await(() => tested = true, QimAwaitGroup.Play);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(QimAsyncResult<bool>.DefaultCancel, task.Result);
        Assert.False(tested);
    }

    [Fact]
    public void The_condition_is_first_tested_at_the_next_update_and_then_once_per_frame()
    {
        QimAwait.Init(QimAwaitGroup.Play);
        var tests = 0;
        // The count is 0 after the call, 2 after two frames and 3, which ends the wait, after the
        // third. The fourth frame must leave it at 3, since a finished wait is no longer tested.
        var task = QimAwait.Await(() => ++tests == 3, QimAwaitGroup.Play);
        Assert.Equal(0, tests);
        _world.Step(2);
        Assert.Equal(2, tests);
        Assert.False(task.IsCompleted);
        _world.Step();
        Assert.Equal((true, QimAsyncStatus.Succ), (task.Result.Result, task.Result.Status));
        _world.Step();
        Assert.Equal(3, tests);
    }

    [Fact]
    public void Cancel_ends_only_its_own_groups_waits_at_the_next_test()
    {
        QimAwait.Init(QimAwaitGroup.Play);
        QimAwait.Init(QimAwaitGroup.Custom);
        var play = QimAwait.Await(() => false, QimAwaitGroup.Play);
        var custom = QimAwait.Await(() => false, QimAwaitGroup.Custom);
        _world.Step();
        QimAwait.Cancel(QimAwaitGroup.Play);
        // Cancel does not complete the wait on the spot; the wait notices it when the next step
        // reaches its test.
        Assert.False(play.IsCompleted);
        _world.Step();
        Assert.Equal(QimAsyncResult<bool>.DefaultCancel, play.Result);
        Assert.False(custom.IsCompleted);
        QimAwait.Cancel(QimAwaitGroup.Play);
        // On a cancelled group a new wait is cancelled at once, with no step in between, even
        // though its condition would hold. The second Cancel above must not throw or change that.
        Assert.Equal(QimAsyncResult<bool>.DefaultCancel, QimAwait.Await(() => true, QimAwaitGroup.Play).Result);
    }

    [Fact]
    public void Init_again_cancels_the_first_sources_waits_and_later_waits_go_on()
    {
        QimAwait.Init(QimAwaitGroup.Custom);
        var early = QimAwait.Await(() => false, QimAwaitGroup.Custom);
        // The waits share a group but not a source: the second Init cancels what began under the
        // first, while the wait begun after it keeps running until its condition holds.
        QimAwait.Init(QimAwaitGroup.Custom);
        var done = false;
        var late = QimAwait.Await(() => done, QimAwaitGroup.Custom);
        _world.Step();
        Assert.Equal(QimAsyncResult<bool>.DefaultCancel, early.Result);
        Assert.False(late.IsCompleted);
        done = true;
        _world.Step();
        Assert.Equal(QimAsyncStatus.Succ, late.Result.Status);
    }

    public static TheoryData<Exception> ConditionFailures => new()
    {
        new InvalidOperationException("broken"),
        // A cancel of the condition's own work is its failure, not a cancel of the group.
        new OperationCanceledException("the condition's own work was cancelled"),
        new OperationCanceledException(new CancellationToken(canceled: true)),
    };

    [Theory]
    [MemberData(nameof(ConditionFailures))]
    public void A_throwing_condition_fails_the_wait(Exception failure)
    {
        QimAwait.Init(QimAwaitGroup.Play);
        var task = QimAwait.Await(() => throw failure, QimAwaitGroup.Play);
        _world.Step();
        // The failure arrives as a value. Had the exception escaped into the task, reading Result
        // would throw an AggregateException here.
        Assert.Equal(QimAsyncResult<bool>.DefaultFail, task.Result);
    }

    [Fact]
    public void A_group_outside_the_slots_is_out_of_range()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => QimAwait.Init(QimAwaitGroup.Count));
        Assert.Throws<ArgumentOutOfRangeException>(() => QimAwait.Cancel((QimAwaitGroup)(-1)));
        // Init and Cancel throw straight to the caller, whereas Await returns a faulted task, so
        // the exception is looked for inside it.
        var task = QimAwait.Await(() => true, QimAwaitGroup.Count);
        Assert.IsType<ArgumentOutOfRangeException>(task.Exception!.InnerException);
    }

    /// <summary>
    /// Codes 0, 1 and 2 map to success, failure and cancel, and the codes tried outside that range,
    /// 7 and -1, count as failures. The result is a bool even though the type asked is
    /// QimAsyncResult of string.
    /// </summary>
    [Theory]
    [InlineData(0, true, QimAsyncStatus.Succ)]
    [InlineData(1, false, QimAsyncStatus.Fail)]
    [InlineData(2, false, QimAsyncStatus.Cancel)]
    [InlineData(7, false, QimAsyncStatus.Fail)]
    [InlineData(-1, false, QimAsyncStatus.Fail)]
    public void Outcome_codes_become_bool_results(int code, bool result, QimAsyncStatus status)
    {
        var r = QimAsyncResult<string>.GetResult(code);
        Assert.Equal((result, status), (r.Result, r.Status));
    }

    [Fact]
    public void The_shared_results_hold_the_types_default()
    {
        Assert.Equal((0, QimAsyncStatus.Fail), (QimAsyncResult<int>.DefaultFail.Result, QimAsyncResult<int>.DefaultFail.Status));
        Assert.Null(QimAsyncResult<object>.DefaultFail.Result);
        Assert.Equal(QimAsyncStatus.Cancel, QimAsyncResult<object>.DefaultCancel.Status);
        Assert.Equal(("v", QimAsyncStatus.Succ), (QimAsyncResult<string>.Succ("v").Result, QimAsyncResult<string>.Succ("v").Status));
    }
}
