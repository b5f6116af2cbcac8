namespace Engine.Rendering;

/// <summary>
/// Pictures that change in steps (a banner's creative, a trailer in a menu) painted on a worker thread one step
/// ahead of the screen, so the window's thread only uploads each step's picture and draws it as one quad. Each
/// subject has two textures covering the whole pixels of its area: the front one is on screen, the worker paints the
/// next step into the back one, and the window's thread swaps them when the step comes. A step that is not ready
/// (the first one, a resize, a change of look, a font size the window had not made yet, a fault) is drawn by the
/// caller as before. Nothing thrown while painting reaches the game; a subject removed or resized while its step is
/// being painted only wastes that step. Stepping allocates nothing once the textures are made.
/// </summary>
public sealed class PicturesAhead : IDisposable
{
    /// <summary>
    /// Everything a step's picture depends on: what is drawn (compared by reference), the step, any other state that
    /// changes the drawing, and the area in window pixels it is drawn at.
    /// </summary>
    public readonly record struct Look(object Subject, long Step, long Variant, Rect Area)
    {
        /// <summary>The whole pixels the picture covers: the area's own, each touched one included.</summary>
        public (int x, int y, int width, int height) Box
        {
            get
            {
                int x0 = (int)MathF.Floor(Area.x), y0 = (int)MathF.Floor(Area.y);
                int x1 = (int)MathF.Ceiling(Area.xMax), y1 = (int)MathF.Ceiling(Area.yMax);
                return (x0, y0, x1 - x0, y1 - y0);
            }
        }

        /// <summary>The area inside the picture, whose top left is the box's.</summary>
        public Rect AreaInPicture
        {
            get
            {
                var b = Box;
                return new Rect(Area.x - b.x, Area.y - b.y, Area.width, Area.height);
            }
        }
    }

    /// <summary>Paints a step: draws the look into the painter, at <see cref="Look.AreaInPicture"/>.</summary>
    public delegate void Painting(IGraphics painter, in Look look);

    const int Idle = 0, Queued = 1, Painting_ = 2, Ready = 3;

    /// <summary>One subject's two pictures and the step asked of the worker.</summary>
    public sealed class Frames
    {
        internal readonly Painting Paint;
        internal readonly Color Clear;
        internal Texture2D Front, Back;
        internal Look FrontLook, Job;
        internal bool HasFront;
        internal int State;
        internal volatile bool Gone;

        internal Frames(Painting paint, Color clear) { Paint = paint; Clear = clear; }
    }

    readonly IPicturePainter _painter;
    readonly Thread _worker;
    readonly AutoResetEvent _wake = new(false);
    readonly object _gate = new();
    Frames[] _frames = Array.Empty<Frames>();
    readonly List<Texture2D> _released = new();
    volatile bool _stopped;

    /// <param name="painter">Paints the steps (used by the worker alone).</param>
    /// <param name="ownThread">False leaves the painting to <see cref="PaintQueued"/> (tests step it by hand).</param>
    public PicturesAhead(IPicturePainter painter, bool ownThread = true)
    {
        _painter = painter ?? throw new ArgumentNullException(nameof(painter));
        if (!ownThread) return;
        _worker = new Thread(Work) { IsBackground = true, Name = "Pictures ahead" };
        _worker.Start();
    }

    static PicturesAhead _shared;
    static IPicturePainting _sharedFor;

    /// <summary>
    /// The one worker of a backend, made at the first call (window's thread); another backend (a window opened anew)
    /// gets a new one and the old one stops.
    /// </summary>
    public static PicturesAhead Shared(IPicturePainting backend)
    {
        if (_shared != null && ReferenceEquals(_sharedFor, backend)) return _shared;
        _shared?.Dispose();
        _sharedFor = backend;
        return _shared = new PicturesAhead(backend.CreatePicturePainter(), SharedOnOwnThread);
    }

    /// <summary>False makes the shared worker leave its painting to <see cref="PaintQueued"/> (tests).</summary>
    internal static bool SharedOnOwnThread = true;

    /// <summary>Stops the backend's worker, if it has one (the window closes).</summary>
    public static void StopFor(IPicturePainting backend)
    {
        if (_shared != null && ReferenceEquals(_sharedFor, backend)) _shared.Dispose();
    }

    /// <summary>The backend's worker when one was made (for benchmarks and tests), else null.</summary>
    public static PicturesAhead Current => _shared;

    /// <summary>Disposed: it paints nothing more, and its users take another.</summary>
    public bool Stopped => _stopped;

    /// <summary>Steps painted, and steps refused or failed, so far (for tests and benchmarks).</summary>
    public int Painted => Volatile.Read(ref _painted);
    public int Refused => Volatile.Read(ref _refused);
    int _painted, _refused;

    /// <summary>The last exception painting threw, kept for inspection; the game never sees it.</summary>
    public Exception LastError { get; private set; }

    /// <summary>A subject to paint ahead: its pictures start <paramref name="clear"/> and are painted by the delegate.</summary>
    public Frames Add(Painting paint, Color clear)
    {
        var f = new Frames(paint, clear);
        lock (_gate)
        {
            var next = new Frames[_frames.Length + 1];
            _frames.CopyTo(next, 0);
            next[^1] = f;
            _frames = next;
        }
        return f;
    }

    /// <summary>The subject is gone: its pictures are let go (their GPU copies through <see cref="TakeReleased"/>).</summary>
    public void Remove(Frames f)
    {
        if (f == null || f.Gone) return;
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
            if (f.Back != null && Volatile.Read(ref f.State) != Painting_) _released.Add(f.Back);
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
    /// The picture for this look when it is painted (a newly painted one is swapped in and marked for upload with
    /// <see cref="Texture2D.Apply"/>); null when it is not, and the caller draws the step itself. Window's thread.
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

    /// <summary>Draws a picture <see cref="Show"/> gave at its look's whole pixels.</summary>
    public static void Draw(IGraphics g, Texture2D picture, in Look look)
    {
        var b = look.Box;
        g.DrawTexture(picture, new Rect(0, 0, picture.width, picture.height), new Rect(b.x, b.y, b.width, b.height), 0f, Color.white);
    }

    /// <summary>Asks the worker for the picture of a coming step, unless it is busy or has it already. Window's thread.</summary>
    public void Ask(Frames f, in Look next)
    {
        if (_stopped || f.Gone) return;
        var (_, _, w, h) = next.Box;
        if (w <= 0 || h <= 0 || w > 8192 || h > 8192) return;
        if (Volatile.Read(ref f.State) != Idle) return;
        if (f.Job == next || (f.HasFront && f.FrontLook == next)) return;
        if (f.Back == null || f.Back.width != w || f.Back.height != h)
        {
            if (f.Back != null) lock (_gate) _released.Add(f.Back);
            f.Back = new Texture2D(w, h) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp, name = "Picture painted ahead" };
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
            if (f.Gone || Interlocked.CompareExchange(ref f.State, Painting_, Queued) != Queued) continue;
            bool ok = false;
            try { ok = Paint(f, f.Job, f.Back); }
            catch (Exception e) { LastError = e; }
            Interlocked.Increment(ref ok ? ref _painted : ref _refused);
            Volatile.Write(ref f.State, ok && !f.Gone ? Ready : Idle);
        }
    }

    bool Paint(Frames f, in Look look, Texture2D into)
    {
        var (_, _, w, h) = look.Box;
        if (into == null || into.width != w || into.height != h) return false;
        _painter.BeginPicture(w, h, f.Clear);
        try { f.Paint(_painter, look); }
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
        // Below the window's thread and the software renderer's, which each frame waits for.
        LowPriorityWork.LowerPriority();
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
        if (_stopped) return;
        _stopped = true;
        _wake.Set();
        if (ReferenceEquals(_shared, this)) { _shared = null; _sharedFor = null; }
        // A worker still in a step after that is left to finish it and stop; its wake-up is not disposed under it.
        if (_worker == null || _worker.Join(1000)) _wake.Dispose();
    }
}
