namespace AdNetwork;

/// <summary>
/// The client's one delivery thread: notifications run in the order they were posted, so one ad's notifications
/// keep their order. Disposing drops what is still queued and waits for the thread to end.
/// </summary>
sealed class AdDeliveryWorker : IDisposable
{
    readonly Queue<Delivery> _queue = new();
    readonly object _gate = new();
    readonly Action<Delivery> _run;
    readonly Action<Exception> _fault;
    readonly Thread _thread;
    bool _stop;
    bool _busy;

    public AdDeliveryWorker(Action<Delivery> run, Action<Exception> fault)
    {
        _run = run;
        _fault = fault;
        _thread = new Thread(Loop) { IsBackground = true, Name = "AdNetwork delivery" };
        _thread.Start();
    }

    public int ThreadId => _thread.ManagedThreadId;
    public bool IsRunning => _thread.IsAlive;
    public bool IsCurrentThread => Thread.CurrentThread == _thread;

    public void Post(in Delivery d)
    {
        lock (_gate)
        {
            if (_stop) return;
            _queue.Enqueue(d);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until everything posted so far has run (for tests and the soak; the game never waits).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        if (IsCurrentThread) return false;
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while ((_queue.Count > 0 || _busy) && !_stop)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return _queue.Count == 0 && !_busy;
            }
            return true;
        }
    }

    void Loop()
    {
        while (true)
        {
            Delivery d;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stop) Monitor.Wait(_gate);
                if (_stop) return;
                d = _queue.Dequeue();
                _busy = true;
            }
            try { _run(d); }
            catch (Exception e) { _fault(e); }
            finally
            {
                lock (_gate)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    /// <summary>Stops the thread; true when it ended within the wait.</summary>
    public bool Stop(TimeSpan wait)
    {
        lock (_gate)
        {
            _stop = true;
            _queue.Clear();
            Monitor.PulseAll(_gate);
        }
        if (IsCurrentThread) return true;
        return _thread.Join(wait);
    }

    public void Dispose() => Stop(TimeSpan.FromSeconds(2));
}
