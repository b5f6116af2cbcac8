using Engine.Rendering;

namespace AdNetwork;

/// <summary>
/// Paints the banners' creatives on a worker thread, one step ahead of the screen, so the window's thread only
/// uploads each step's picture and draws it as one quad. Each view has two textures of its creative's size: the
/// front one is on screen, the worker paints the next step into the back one, and the window's thread swaps them
/// when the step comes. A step that is not ready (the first one, a resize, a change of hover, a font size the window
/// had not made yet) is drawn by the caller as before. Nothing thrown while painting reaches the game; a view
/// destroyed or resized while its step is being painted only wastes that step.
/// </summary>
internal sealed class BannerPictures : IDisposable
{
    /// <summary>What a step's picture shows: every input of the creative's drawing.</summary>
    public readonly record struct Look(int Number, long Step, bool Hover, int Width, int Height);

    const int Idle = 0, Queued = 1, Painting = 2, Ready = 3;

    /// <summary>One view's two pictures and the step asked of the worker.</summary>
    public sealed class Frames
    {
        internal Texture2D Front, Back;
        internal Look FrontLook, Job;
        internal bool HasFront;
        internal int State;
        internal volatile bool Gone;
    }

    readonly IPicturePainter _painter;
    readonly BannerCreativeArt _art = new();
    readonly Thread _worker;
    readonly AutoResetEvent _wake = new(false);
    readonly object _gate = new();
    Frames[] _frames = Array.Empty<Frames>();
    readonly List<Texture2D> _released = new();
    volatile bool _stopped;

    /// <param name="painter">Paints the steps (used by the worker alone).</param>
    /// <param name="ownThread">False leaves the painting to <see cref="PaintQueued"/> (tests step it by hand).</param>
    public BannerPictures(IPicturePainter painter, bool ownThread = true)
    {
        _painter = painter;
        if (!ownThread) return;
        _worker = new Thread(Work) { IsBackground = true, Name = "Banner art", Priority = ThreadPriority.BelowNormal };
        _worker.Start();
    }

    /// <summary>Steps painted and steps refused or failed so far (for tests and benchmarks).</summary>
    public int Painted, Refused;

    /// <summary>The last exception painting threw, kept for inspection; the game never sees it.</summary>
    public Exception LastError { get; private set; }

    public Frames Add()
    {
        var f = new Frames();
        lock (_gate)
        {
            var next = new Frames[_frames.Length + 1];
            _frames.CopyTo(next, 0);
            next[^1] = f;
            _frames = next;
        }
        return f;
    }

    /// <summary>The view is gone: its pictures are let go (their GPU copies through <see cref="TakeReleased"/>).</summary>
    public void Remove(Frames f)
    {
        if (f == null) return;
        f.Gone = true;
        lock (_gate)
        {
            int i = Array.IndexOf(_frames, f);
            if (i >= 0)
            {
                var next = new Frames[_frames.Length - 1];
                for (int j = 0, k = 0; j < _frames.Length; j++) if (j != i) next[k++] = _frames[j];
                _frames = next;
            }
            if (f.Front != null) _released.Add(f.Front);
            // A back picture being painted is the worker's until it is done; it is left to the collector then.
            if (f.Back != null && Volatile.Read(ref f.State) != Painting) _released.Add(f.Back);
        }
    }

    /// <summary>Textures whose GPU copies can go (window's thread): one call hands each over once.</summary>
    public void TakeReleased(IGraphics g)
    {
        if (_released.Count == 0) return;
        lock (_gate)
        {
            foreach (var t in _released) g.Release(t);
            _released.Clear();
        }
    }

    /// <summary>
    /// The picture for this look when it is painted (the back one is swapped in and must be uploaded, which
    /// <see cref="Texture2D.Apply"/> asks for); null when it is not, and the caller draws the creative itself.
    /// </summary>
    public Texture2D Show(Frames f, in Look look)
    {
        if (Volatile.Read(ref f.State) == Ready)
        {
            if (f.Job == look)
            {
                (f.Front, f.Back) = (f.Back, f.Front);
                f.FrontLook = look;
                f.HasFront = true;
                f.Front.Apply();
                Volatile.Write(ref f.State, Idle);
            }
            // Painted for a look whose step came and went otherwise (the hover changed, the window was resized):
            // thrown away. A step still to come is kept for it.
            else if (f.Job.Step <= look.Step) Volatile.Write(ref f.State, Idle);
        }
        return f.HasFront && f.FrontLook == look ? f.Front : null;
    }

    /// <summary>Asks the worker for the picture of a coming step, unless it is busy or has it already.</summary>
    public void Ask(Frames f, in Look next)
    {
        if (_stopped || f.Gone || next.Width <= 0 || next.Height <= 0) return;
        if (Volatile.Read(ref f.State) != Idle) return;
        if (f.Job == next || (f.HasFront && f.FrontLook == next)) return;
        if (f.Back == null || f.Back.width != next.Width || f.Back.height != next.Height)
        {
            if (f.Back != null) lock (_gate) _released.Add(f.Back);
            f.Back = new Texture2D(next.Width, next.Height) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp, name = "Banner creative" };
        }
        f.Job = next;
        Volatile.Write(ref f.State, Queued);
        _wake.Set();
    }

    /// <summary>Paints every step asked for (the worker's loop; tests call it by hand).</summary>
    public void PaintQueued()
    {
        var frames = Volatile.Read(ref _frames);
        for (int i = 0; i < frames.Length && !_stopped; i++)
        {
            var f = frames[i];
            if (f.Gone || Interlocked.CompareExchange(ref f.State, Painting, Queued) != Queued) continue;
            bool ok = false;
            try { ok = Paint(f.Job, f.Back); }
            catch (Exception e) { LastError = e; }
            if (ok) Painted++;
            else Refused++;
            Volatile.Write(ref f.State, ok && !f.Gone ? Ready : Idle);
        }
    }

    bool Paint(in Look look, Texture2D into)
    {
        if (into == null || into.width != look.Width || into.height != look.Height) return false;
        _painter.BeginPicture(look.Width, look.Height, Color.black);
        try { _art.Draw(_painter, new Rect(0, 0, look.Width, look.Height), look.Number, BannerPresenter.StepTime(look.Step), look.Hover); }
        catch
        {
            // Closes the picture without keeping it, so the painter starts clean next time.
            _painter.EndPicture(null);
            throw;
        }
        return _painter.EndPicture(into);
    }

    void Work()
    {
        while (!_stopped)
        {
            try { _wake.WaitOne(); }
            catch (ObjectDisposedException) { return; }
            if (_stopped) break;
            try { PaintQueued(); }
            catch (Exception e) { LastError = e; }
        }
    }

    public void Dispose()
    {
        _stopped = true;
        _wake.Set();
        // A worker still in a step after that is left to finish it and stop; its wake-up is not disposed under it.
        if (_worker == null || _worker.Join(1000)) _wake.Dispose();
    }
}
