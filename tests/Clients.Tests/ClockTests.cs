/*
 * Pins down the timing rules of ClientClock and of the ClientOperation continuations that run on
 * it. Tick takes an absolute time, not a step, and runs what has fallen due by then. The tests
 * pass that time by hand, so none of them really waits.
 */
namespace Clients.Tests;

public class ClockTests
{
    [Fact]
    public void Runs_due_actions_in_time_then_schedule_order_and_defers_work_added_during_a_tick()
    {
        var clock = new ClientClock();
        var log = new List<string>();
        clock.Schedule(0.5, () => log.Add("b@0.5"));
        clock.Schedule(0.2, () =>
        {
            log.Add("a@0.2");
            // Posted while a tick is running, so it is held for the next one, even though this
            // tick goes on to run later actions.
            clock.Post(() => log.Add("posted-in-tick"));
        });
        clock.Schedule(0.5, () => log.Add("c@0.5"));
        var cancelled = clock.Schedule(0.3, () => log.Add("cancelled"));
        cancelled.Cancel();

        clock.Tick(0.1);
        Assert.Empty(log);
        // One jump passes both due times: 0.2 runs before 0.5 although it was scheduled second,
        // and b runs before c because it was scheduled first.
        clock.Tick(1.0);
        Assert.Equal(["a@0.2", "b@0.5", "c@0.5"], log);
        // Repeating the same time is allowed; only going back is refused.
        clock.Tick(1.0);
        Assert.Equal(["a@0.2", "b@0.5", "c@0.5", "posted-in-tick"], log);
        Assert.False(cancelled.IsPending);
    }

    [Fact]
    public void Delays_count_from_the_last_tick()
    {
        var clock = new ClientClock();
        clock.Tick(10);
        bool ran = false;
        clock.Schedule(0.25, () => ran = true);
        clock.Tick(10.2);
        Assert.False(ran);
        // Due at 10 + 0.25 = 10.25, and a tick at exactly that time counts as due.
        clock.Tick(10.25);
        Assert.True(ran);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(0.5)]
    public void Rejects_time_that_is_not_finite_or_goes_back(double time)
    {
        var clock = new ClientClock();
        clock.Tick(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Tick(time));
    }

    [Fact]
    public void Operation_continuation_added_after_completion_runs_in_the_next_tick()
    {
        var clock = new ClientClock();
        var operation = new ClientOperation<int>(clock);
        var seen = new List<int>();
        operation.ContinueOnMainThread(op => seen.Add(op.Result));
        clock.Schedule(0.1, () => operation.Succeed(42));
        clock.Tick(0.1);
        Assert.Equal([42], seen);

        operation.ContinueOnMainThread(op => seen.Add(op.Result + 1));
        Assert.Equal([42], seen);
        clock.Tick(0.2);
        Assert.Equal([42, 43], seen);
    }
}
