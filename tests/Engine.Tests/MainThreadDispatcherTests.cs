/*
 * Exercises the dispatcher through which other threads hand actions and coroutines to the engine's
 * main thread. The constructor registers its template, instantiates it in a scene and ticks once,
 * so each test starts with a live dispatcher in _d. Enqueue only stores work; a later Tick runs
 * it, and the tests pin down its order, its frame and what happens when it throws. The rest covers
 * the single instance, from scene loads to the end of its runtime, and allocation.
 */
using System.Collections;
using Dispatch;

namespace Engine.Tests;

public class MainThreadDispatcherTests : EngineFixture
{
    MainThreadDispatcher _d;
    int _mainThread;

    public MainThreadDispatcherTests()
    {
        // The thread that builds the fixture also calls Tick, so it plays the main thread and
        // queued work must report this id.
        _mainThread = Environment.CurrentManagedThreadId;
        Rt.AddTemplate(MainThreadDispatcher.TemplateName, MainThreadDispatcher.CreateTemplateObject);
        Rt.AddScene("Next", () => new GameObject("next"));
        Scene(() =>
        {
            // No dispatcher may be left over from an earlier test; one exists only after the
            // template is instantiated.
            Assert.False(MainThreadDispatcher.Exists());
            Object.Instantiate(Resources.Load(MainThreadDispatcher.TemplateName));
        });
        _d = MainThreadDispatcher.Instance();
        Tick();
    }

    [Fact]
    public void Work_from_eight_threads_at_once_all_runs_on_the_main_thread_in_each_threads_order()
    {
        var seen = new List<(int thread, int n, int ranOn)>();
        // Holds all eight threads until the last has arrived, so that their Enqueue calls compete.
        using var start = new Barrier(8);
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int n = 0; n < 500; n++)
            {
                // The loop shares one n among its closures. Without the copy every action, run
                // after the loop has ended, would record 500.
                int tt = t, nn = n;
                MainThreadDispatcher.Instance().Enqueue(() => seen.Add((tt, nn, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        foreach (var th in threads) th.Start();
        foreach (var th in threads) th.Join();
        // Still empty after the joins, which proves that Enqueue runs nothing itself. The list
        // needs no lock, as only the ticking thread adds to it.
        Assert.Empty(seen);
        Tick();
        // 8 threads times 500 actions, all drained in a single frame.
        Assert.Equal(4000, seen.Count);
        Assert.All(seen, s => Assert.Equal(_mainThread, s.ranOn));
        // Order is promised only within one thread; how the threads interleave is left open.
        foreach (var g in seen.GroupBy(s => s.thread)) Assert.Equal(Enumerable.Range(0, 500), g.Select(s => s.n));
    }

    [Fact]
    public void Queued_work_runs_in_order_in_the_next_frame_and_work_it_queues_runs_the_frame_after()
    {
        var log = new List<string>();
        _d.Enqueue(() => log.Add($"a@{Time.frameCount}"));
        _d.Enqueue(() =>
        {
            log.Add($"b@{Time.frameCount}");
            _d.Enqueue(() => log.Add($"c@{Time.frameCount}"));
        });
        // With f = 10, a and b log frame 11. c is queued while that frame drains the queue, so it
        // waits for frame 12.
        int f = Time.frameCount;
        Tick();
        Assert.Equal(new[] { $"a@{f + 1}", $"b@{f + 1}" }, log);
        Tick();
        Assert.Equal($"c@{f + 2}", log[^1]);
        // Three more frames show that no action runs a second time.
        Tick(3);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_rest_still_run()
    {
        ExpectedErrors = 1;
        var log = new List<int>();
        _d.Enqueue(() => log.Add(1));
        _d.Enqueue(() => throw new InvalidOperationException("listener broke"));
        _d.Enqueue(() => log.Add(3));
        Tick();
        Assert.Equal(new[] { 1, 3 }, log);
        Assert.Contains(Errors, e => e.Contains("listener broke"));
    }

    IEnumerator Sequence(List<string> log)
    {
        log.Add($"start@{Time.frameCount}");
        yield return new WaitForSecondsRealtime(0.5f);
        log.Add($"end@{Time.frameCount}");
    }

    [Fact]
    public void A_queued_sequence_runs_on_the_dispatcher_across_frames()
    {
        var log = new List<string>();
        // The worker only queues the sequence; its first step waits for the next Tick.
        var worker = new Thread(() => MainThreadDispatcher.Instance().Enqueue(Sequence(log)));
        worker.Start();
        worker.Join();
        int f = Time.frameCount;
        Tick();
        Assert.Equal(new[] { $"start@{f + 1}" }, log);
        // The end at f + 31 comes 30 frames after the start at f + 1, which is 0.5 s at 60 frames
        // a second.
        Tick(31);
        Assert.Equal(2, log.Count);
        Assert.Equal($"end@{f + 31}", log[1]);
    }

    [Fact]
    public void The_one_dispatcher_survives_scene_loads_and_a_second_destroys_itself()
    {
        Rt.LoadSceneNow("Next");
        Tick();
        Assert.True(MainThreadDispatcher.Exists());
        Assert.Same(_d, MainThreadDispatcher.Instance());
        Object.Instantiate(Resources.Load(MainThreadDispatcher.TemplateName));
        // The second dispatcher gets a frame to remove itself, and the first must remain the one
        // in use.
        Tick();
        Assert.Single(Object.FindObjectsOfType<MainThreadDispatcher>());
        Assert.Same(_d, MainThreadDispatcher.Instance());
        bool ran = false;
        _d.Enqueue(() => ran = true);
        Tick();
        Assert.True(ran);
    }

    [Fact]
    public void Destroying_it_clears_the_instance_and_Instance_then_says_why()
    {
        Object.Destroy(_d.gameObject);
        Tick();
        Assert.False(MainThreadDispatcher.Exists());
        var e = Assert.Throws<InvalidOperationException>(() => MainThreadDispatcher.Instance());
        Assert.Contains("Exists()", e.Message);
    }

    [Fact]
    public void A_dispatcher_of_a_disposed_runtime_does_not_exist_for_the_next()
    {
        // Nothing destroys the dispatcher by hand here: the end of its runtime alone must make
        // Exists() false.
        Rt.Dispose();
        using var next = EngineRuntime.CreateHeadless();
        Assert.False(MainThreadDispatcher.Exists());
    }

    [Fact]
    public void An_idle_dispatcher_allocates_nothing_per_frame_nor_does_a_busy_one_once_warm()
    {
        // One delegate made ahead, so that the count below holds only what the dispatcher and the
        // frame allocate.
        Action noop = () => { };
        // Ten rounds get the first-use allocations out of the way before counting starts.
        for (int i = 0; i < 10; i++) { _d.Enqueue(noop); Tick(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Tick();
        for (int i = 0; i < 300; i++) { _d.Enqueue(noop); _d.Update(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
