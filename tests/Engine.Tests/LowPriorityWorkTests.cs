/*
 * Tests LowPriorityWork.Run, which takes a list of actions and a thread count and returns one task
 * for the whole batch. A batch must run each item once at a lowered priority, carry on past items
 * that throw and report their exceptions together at the end. An empty batch is complete on
 * return, and a null one is rejected.
 */
namespace Engine.Tests;

public class LowPriorityWorkTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 1)]
    [InlineData(40, 3)]
    [InlineData(5, 64)]
    public async Task Every_item_runs_once_off_the_calling_thread_at_a_lowered_priority(int items, int threads)
    {
        // Each item writes only its own slot, so the arrays need no lock. The interlocked
        // increment would still count an item that two threads ran at the same moment.
        var runs = new int[items];
        var niceness = new int?[items];
        var threadIds = new int[items];
        var work = new List<Action>();
        for (int i = 0; i < items; i++)
        {
            // A copy for each pass: closures over i itself would see its final value and index
            // past the end.
            int k = i;
            work.Add(() =>
            {
                Interlocked.Increment(ref runs[k]);
                niceness[k] = LowPriorityWork.CurrentNiceness();
                threadIds[k] = Environment.CurrentManagedThreadId;
            });
        }
        int? mine = LowPriorityWork.CurrentNiceness();

        await LowPriorityWork.Run(work, threads).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.All(runs, r => Assert.Equal(1, r));
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threadIds);
        // The limit is checked only for a positive count; 0 names no number to compare with.
        if (threads > 0) Assert.True(threadIds.Distinct().Count() <= threads);
        // The workers are niced, never less nice than the thread that started them; the caller keeps its own.
        if (mine is int m) Assert.All(niceness, n => Assert.Equal(Math.Max(m, LowPriorityWork.Niceness), n));
        Assert.Equal(mine, LowPriorityWork.CurrentNiceness());
    }

    [Fact]
    public async Task A_failing_item_faults_the_task_with_its_exception_and_the_others_still_run()
    {
        int ran = 0;
        var work = new List<Action>
        {
            () => Interlocked.Increment(ref ran),
            () => throw new InvalidDataException("bad clip"),
            () => Interlocked.Increment(ref ran),
            () => throw new FormatException("bad picture"),
            () => Interlocked.Increment(ref ran),
        };

        var task = LowPriorityWork.Run(work, 2);
        await Assert.ThrowsAnyAsync<Exception>(() => task.WaitAsync(TimeSpan.FromSeconds(30)));

        Assert.Equal(3, ran);
        Assert.True(task.IsFaulted);
        // Awaiting rethrows just one exception, while the task keeps both. They are sorted because
        // two threads may fail in either order.
        Assert.Equal(new[] { "bad clip", "bad picture" }, task.Exception.InnerExceptions.Select(x => x.Message).Order());
    }

    [Fact]
    public void No_items_is_done_at_once()
    {
        Assert.True(LowPriorityWork.Run(new Action[0]).IsCompletedSuccessfully);
        Assert.Throws<ArgumentNullException>(() => { _ = LowPriorityWork.Run(null); });
    }
}
