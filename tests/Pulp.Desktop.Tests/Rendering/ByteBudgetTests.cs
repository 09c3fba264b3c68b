using Pulp.Desktop.Rendering;

namespace Pulp.Desktop.Tests.Rendering;

public class ByteBudgetTests
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task A_request_that_does_not_fit_waits_for_a_release_and_then_goes()
    {
        var budget = new ByteBudget(100);
        budget.Reserve(60);
        Assert.False(budget.HasWaiters); // it fitted
        var second = Task.Run(() => budget.Reserve(60));

        // Still held back: nothing has been released yet, and the budget says someone waits.
        Assert.False(await Within(second, TimeSpan.FromMilliseconds(200)));
        Assert.Equal(60, budget.Held);
        Assert.True(budget.HasWaiters);

        budget.Release(60);
        Assert.True(await Within(second, Long));
        Assert.Equal(60, budget.Held);
        Assert.False(budget.HasWaiters);
    }

    [Fact]
    public async Task A_request_larger_than_the_whole_budget_goes_alone_instead_of_waiting_forever()
    {
        var budget = new ByteBudget(100);
        Assert.True(await Within(Task.Run(() => budget.Reserve(250)), Long));
        Assert.Equal(250, budget.Held);

        // While it is held, even a small one waits; once it is released the small one goes.
        var small = Task.Run(() => budget.Reserve(10));
        Assert.False(await Within(small, TimeSpan.FromMilliseconds(200)));
        budget.Release(250);
        Assert.True(await Within(small, Long));
    }

    [Fact]
    public async Task Many_producers_never_hold_more_than_the_budget_and_all_finish()
    {
        var budget = new ByteBudget(1000);
        long most = 0;
        var consumer = new System.Collections.Concurrent.BlockingCollection<long>();
        var producers = Task.Run(() => Parallel.For(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            long bytes = 50 + i % 7 * 60;
            budget.Reserve(bytes);
            long held = budget.Held;
            InterlockedMax(ref most, held);
            consumer.Add(bytes);
        }));
        // The one consumer, like the upload thread, releases what it takes.
        int taken = 0;
        while (taken < 400 && consumer.TryTake(out long bytes, Long))
        {
            budget.Release(bytes);
            taken++;
        }
        Assert.True(await Within(producers, Long));
        Assert.Equal(400, taken);
        Assert.InRange(most, 1, 1000);
        Assert.Equal(0, budget.Held);
    }

    // Whether the task ends within the time, without blocking the test's thread on it.
    private static async Task<bool> Within(Task task, TimeSpan time) => await Task.WhenAny(task, Task.Delay(time)) == task;

    private static void InterlockedMax(ref long target, long value)
    {
        long seen;
        while ((seen = Interlocked.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }
}
