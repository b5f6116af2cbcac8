using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Runs work that may take its time (sounds made at start-up, pictures painted ahead of need) on threads of its own
/// at a lowered scheduling priority, so the main thread opening the window and drawing the first frame is never
/// kept waiting for a core by it. Where the priority cannot be lowered the work runs all the same.
/// </summary>
public static class LowPriorityWork
{
    /// <summary>The niceness the workers take (0 is normal, 19 the lowest).</summary>
    public const int Niceness = 10;

    /// <summary>
    /// Runs each item once on up to <paramref name="threads"/> workers (the machine's cores less one when 0), in the
    /// given order as far as workers are free; the task ends when all have, faulted with every item's exception.
    /// </summary>
    public static Task Run(IReadOnlyList<Action> items, int threads = 0)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (items.Count == 0) return Task.CompletedTask;
        int count = Math.Clamp(threads > 0 ? threads : Environment.ProcessorCount - 1, 1, items.Count);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new List<Exception>();
        int next = -1, running = count;
        for (int w = 0; w < count; w++)
        {
            var thread = new Thread(() =>
            {
                LowerPriority();
                int i;
                while ((i = Interlocked.Increment(ref next)) < items.Count)
                {
                    try { items[i](); }
                    catch (Exception e) { lock (errors) errors.Add(e); }
                }
                if (Interlocked.Decrement(ref running) > 0) return;
                if (errors.Count > 0) done.SetException(errors);
                else done.SetResult();
            }) { IsBackground = true, Name = "low-priority work" };
            thread.Start();
        }
        return done.Task;
    }

    /// <summary>The calling thread's niceness, or null where it cannot be read.</summary>
    public static int? CurrentNiceness()
    {
        try
        {
            Marshal.SetLastPInvokeError(0);
            int n = getpriority(PrioProcess, gettid());
            return n == -1 && Marshal.GetLastPInvokeError() != 0 ? null : n;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Lowers the calling thread's priority to the workers' (a thread of its own that does such work).</summary>
    public static void LowerPriority()
    {
        // On Linux a thread's niceness is its own: PRIO_PROCESS with a thread id changes that thread alone. A process
        // started nicer than this keeps its niceness: the workers never rise above the thread that made them.
        try
        {
            if (CurrentNiceness() is int now && now >= Niceness) return;
            setpriority(PrioProcess, gettid(), Niceness);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    const int PrioProcess = 0;

    [DllImport("libc", SetLastError = true)]
    static extern int setpriority(int which, int who, int prio);

    [DllImport("libc", SetLastError = true)]
    static extern int getpriority(int which, int who);

    [DllImport("libc")]
    static extern int gettid();
}
