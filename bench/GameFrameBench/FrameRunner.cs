/*
 * Measures game frames against bare window presents and reports both as JSON. Measure runs the
 * rounds: each times a block of empty frames, then has GameBlock play and sum game frames, and
 * hands the sums to Result.Add, which keeps one rate or mean per round and running totals for the
 * counts. The reports take medians of the former and divide the latter by frames times rounds.
 * Game frames go through Tick, whether measured or not, so the bot steers and a quit is noticed in
 * all of them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace GameFrameBench;

/// <summary>Runs blocks of game frames and of empty frames in the game's own window and sums what they cost.</summary>
sealed class FrameRunner
{
    readonly EngineRuntime _rt;

    public FrameRunner(EngineRuntime rt) { _rt = rt; }

    /// <summary>Steers the player before each game frame while set (the level played on the stick).</summary>
    public Bot Bot { get; set; }

    /// <summary>Plays on for a while of real time, so loading hitches and first uploads are over.</summary>
    public void Settle(double seconds)
    {
        // The clock is read before each frame, so zero seconds plays none, and the last frame may
        // run past the limit.
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) Tick();
    }

    void Tick()
    {
        // Steering comes first so that the engine tick that follows sees this frame's axes.
        Bot?.Steer();
        _rt.Tick();
        if (_rt.QuitRequested) throw new BenchFailure("the game quit during the benchmark");
    }

    /// <summary>The floor: clear the window and present it, nothing else.</summary>
    static void EmptyFrame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.EndDrawing();
    }

    /// <summary>
    /// Measures frames as they are and, when <paramref name="hudOff"/> is given, the same number in each round with the
    /// UI pass drawing nothing, in short alternating chunks, so a walk through changing streets weighs on both alike.
    /// </summary>
    public Result Measure(string name, int frames, int rounds, Result hudOff = null)
    {
        // hudOff is filled here but not attached to the result: the caller sets Result.HudOff if
        // ToJson is to report the comparison.
        var r = new Result { Name = name, Frames = frames, Rounds = rounds, Walking = Bot != null };
        if (hudOff != null) { hudOff.Name = name; hudOff.Frames = frames; hudOff.Rounds = rounds; hudOff.Walking = r.Walking; }
        for (int round = 0; round < rounds; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) EmptyFrame();
            r.EmptyFps.Add(frames / sw.Elapsed.TotalSeconds);
            if (hudOff == null)
            {
                // One frame unmeasured: it carries the empty block's time as its step.
                Tick();
                r.Add(GameBlock(r, frames, hud: false), frames);
                continue;
            }
            // Both results share the round's empty rate, so their shares are taken against the
            // same floor.
            hudOff.EmptyFps.Add(r.EmptyFps[^1]);
            // Chunks are summed per round before they reach Result.Add, so each list still gains
            // one entry a round however many chunks there were.
            var on = new Block();
            var off = new Block();
            const int Chunk = 25;
            Tick();
            for (int done = 0; done < frames; done += Chunk)
            {
                // The last chunk takes what is left: 310 frames make twelve chunks of 25 and one
                // of 10, on each side.
                int n = Math.Min(Chunk, frames - done);
                on.Add(GameBlock(r, n, hud: true));
                // Looked up afresh for each chunk, so canvases that came into the scene since the
                // last one are hidden too. The finally below gives them back even when a tick
                // throws.
                var hidden = HideUi();
                try
                {
                    // The first frame without the UI still clears what it left: unmeasured, like the step after the switch back.
                    Tick();
                    off.Add(GameBlock(hudOff, n, hud: false));
                }
                finally { foreach (var c in hidden) c.drawnInUiPass = true; }
                Tick();
            }
            r.Add(on, frames);
            hudOff.Add(off, frames);
        }
        return r;
    }

    /// <summary>The UI pass's canvases, left out of drawing until they are given back (their controls and updates run on).</summary>
    static List<Engine.UI.Canvas> HideUi()
    {
        var hidden = new List<Engine.UI.Canvas>();
        // Only canvases that were on are listed, so giving them back cannot switch on one that the
        // game had left out.
        foreach (var c in Engine.Object.FindObjectsOfType<Engine.UI.Canvas>())
            if (c.drawnInUiPass) { c.drawnInUiPass = false; hidden.Add(c); }
        return hidden;
    }

    /// <summary>What a run of frames cost, summed.</summary>
    internal sealed class Block
    {
        /// <summary>
        /// Units differ: Seconds and the two CPU fields are seconds, while Update, Submit and
        /// Present are milliseconds. Result.Add converts the CPU fields only.
        /// </summary>
        public double Seconds, RasterCpu, MainCpu, Update, Submit, Present;
        public long Bytes, Meshes, Draws, Tris3, Tris2;
        public int Gen0;

        public void Add(Block b)
        {
            Seconds += b.Seconds; RasterCpu += b.RasterCpu; MainCpu += b.MainCpu; Update += b.Update; Submit += b.Submit; Present += b.Present;
            Bytes += b.Bytes; Meshes += b.Meshes; Draws += b.Draws; Tris3 += b.Tris3; Tris2 += b.Tris2; Gen0 += b.Gen0;
        }
    }

    /// <summary>
    /// Costs are differences between readings taken before and after the loop. The UI figures are
    /// the exception: they go straight into r, and only when hud is set, so they pile up over
    /// chunks and rounds.
    /// </summary>
    Block GameBlock(Result r, int frames, bool hud)
    {
        var b = new Block();
        // The order of the readings matters. Thread times are read before the byte count here and
        // after it at the end, so whatever reading them allocates is not charged to the game. The
        // stopwatch starts last and is read first, which keeps the other readings out of Seconds.
        var cpu0 = ThreadTimes.Read("llvmpipe");
        int gen0 = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // Null with any other graphics backend, in which case the UI figures stay at zero.
        var raylib = _rt.Graphics as Engine.Raylib.RaylibGraphics;
        var ui = Engine.UI.UiSystem.Current;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            Tick();
            if (hud && raylib != null && ui != null)
            {
                var a = ui.LastRedrawnArea;
                r.HudRedrawnPixels += (long)(a.width * a.height);
                // An area of no width means that the UI kept its last picture, so the frame is not
                // counted as a redraw.
                r.HudRedrawnFrames += a.width > 0 ? 1 : 0;
                r.HudDrawn += ui.LastDrawnCount;
                r.HudStrips += raylib.UiLayerStripsLastFrame;
                r.HudBlendedPixels += raylib.UiLayerBlendedPixelsLastFrame;
                r.HudOpaquePixels += raylib.UiLayerOpaquePixelsLastFrame;
            }
            var t = _rt.Timings;
            b.Update += t.UpdateMs;
            b.Submit += t.SubmitMs;
            b.Present += t.PresentMs;
            var s = _rt.Graphics.LastFrameStats;
            b.Meshes += s.meshes; b.Draws += s.drawCalls3D; b.Tris3 += s.triangles3D; b.Tris2 += s.triangles2D;
        }
        b.Seconds = sw.Elapsed.TotalSeconds;
        // Counts this thread's allocations only, whereas the collection count below is for the
        // whole process.
        b.Bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        b.Gen0 = GC.CollectionCount(0) - gen0;
        var cpu1 = ThreadTimes.Read("llvmpipe");
        b.RasterCpu = cpu1.matching - cpu0.matching;
        b.MainCpu = cpu1.main - cpu0.main;
        return b;
    }

    public sealed class Result
    {
        public string Name;
        public bool Walking;
        /// <summary>More fields for the JSON line, each starting with a comma.</summary>
        public string Extra;

        static string LoadAverage()
        {
            // The first field of the file is the one-minute load. Where the file cannot be read,
            // the word null goes into the JSON unquoted, as a valid empty value.
            try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
            catch (IOException) { return "null"; }
        }
        public int Frames, Rounds, Gen0;
        public long AllocatedBytes, Meshes, Draws, Triangles3D, Triangles2D;
        /// <summary>Sums over the measured frames: the UI's redrawn area, frames with a redraw, graphics redrawn, layer strips and pixels blended.</summary>
        public long HudRedrawnPixels, HudRedrawnFrames, HudDrawn, HudStrips, HudBlendedPixels, HudOpaquePixels;
        /// <summary>The same frames with the UI pass drawing nothing, when measured.</summary>
        public Result HudOff;
        /// <summary>
        /// One entry per round, in step with each other; a run of a single round can therefore be
        /// read at index 0, as FeatureCosts does.
        /// </summary>
        public readonly List<double> EmptyFps = new(), GameFps = new(), UpdateMs = new(), SubmitMs = new(), PresentMs = new(), RasterCpuMs = new(), MainCpuMs = new();

        /// <summary>
        /// frames must be the number the block really summed. For 300 frames in 5 s with 1.5 s of
        /// raster CPU, this adds 60 fps and 5 ms.
        /// </summary>
        internal void Add(Block b, int frames)
        {
            GameFps.Add(frames / b.Seconds);
            AllocatedBytes += b.Bytes;
            Gen0 += b.Gen0;
            RasterCpuMs.Add(b.RasterCpu * 1000 / frames);
            MainCpuMs.Add(b.MainCpu * 1000 / frames);
            UpdateMs.Add(b.Update / frames);
            SubmitMs.Add(b.Submit / frames);
            PresentMs.Add(b.Present / frames);
            Meshes += b.Meshes; Draws += b.Draws; Triangles3D += b.Tris3; Triangles2D += b.Tris2;
        }

        /// <summary>
        /// Needs at least one entry. One slow round hardly moves it: 20, 58 and 60 give 58, and an
        /// even count takes the mean of the middle two.
        /// </summary>
        static double Median(List<double> v)
        {
            var s = v.OrderBy(x => x).ToList();
            return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
        }

        public double Fps => Median(GameFps);
        /// <summary>
        /// A ratio of two medians, which need not come from the same round.
        /// </summary>
        public double Share => Median(GameFps) / Median(EmptyFps);
        /// <summary>
        /// The cast to long comes before the product, so many frames times many rounds cannot
        /// overflow an int.
        /// </summary>
        public double BytesPerFrame => (double)AllocatedBytes / ((long)Frames * Rounds);

        /// <summary>One line over a survey: each level's fps, share of the empty loop and bytes per frame, and the worst of each.</summary>
        public static string SurveyJson(List<Result> all)
        {
            var b = new StringBuilder();
            b.Append("{\"bench\":\"survey\",\"levels\":[");
            for (int i = 0; i < all.Count; i++)
            {
                var r = all[i];
                if (i > 0) b.Append(',');
                b.Append(CultureInfo.InvariantCulture, $"{{\"level\":\"{r.Name}\",\"fps\":{r.Fps:F1},\"share\":{r.Share:F3},\"bytesPerFrame\":{r.BytesPerFrame:F1}}}");
            }
            // First needs a non-empty list. The sorts are stable, so on a tie the level measured
            // earlier is named.
            var slow = all.OrderBy(r => r.Fps).First();
            var low = all.OrderBy(r => r.Share).First();
            var most = all.OrderByDescending(r => r.BytesPerFrame).First();
            b.Append(CultureInfo.InvariantCulture, $"],\"slowest\":{{\"level\":\"{slow.Name}\",\"fps\":{slow.Fps:F1}}}");
            b.Append(CultureInfo.InvariantCulture, $",\"lowestShare\":{{\"level\":\"{low.Name}\",\"share\":{low.Share:F3}}}");
            b.Append(CultureInfo.InvariantCulture, $",\"mostBytes\":{{\"level\":\"{most.Name}\",\"bytesPerFrame\":{most.BytesPerFrame:F1}}}}}");
            return b.ToString();
        }

        public string ToJson()
        {
            // The divisor for the totals, which run over all rounds: 300 frames in 5 rounds give
            // 1500. The median figures are per frame already and are not divided again.
            long frames = (long)Frames * Rounds;
            double empty = Median(EmptyFps), game = Median(GameFps);
            var b = new StringBuilder();
            // Numbers are written with the invariant culture throughout, since a decimal comma
            // would break the JSON. The size is the window's at the time of this call.
            b.Append(CultureInfo.InvariantCulture, $"{{\"bench\":\"game frame\",\"level\":\"{Name}\",\"size\":\"{RL.GetScreenWidth()}x{RL.GetScreenHeight()}\"");
            b.Append(CultureInfo.InvariantCulture, $",\"gameFps\":{game:F1},\"emptyFps\":{empty:F1},\"ratio\":{game / empty:F3}");
            b.Append(CultureInfo.InvariantCulture, $",\"gameMsPerFrame\":{1000 / game:F2},\"cpuMsOutsideRenderer\":{Median(UpdateMs):F3}");
            b.Append(CultureInfo.InvariantCulture, $",\"submitMs\":{Median(SubmitMs):F3},\"presentMs\":{Median(PresentMs):F3}");
            b.Append(CultureInfo.InvariantCulture, $",\"mainThreadCpuMs\":{Median(MainCpuMs):F2},\"rasterThreadsCpuMs\":{Median(RasterCpuMs):F2}");
            b.Append(CultureInfo.InvariantCulture, $",\"allocatedBytesPerFrame\":{(double)AllocatedBytes / frames:F1},\"gen0Collections\":{Gen0}");
            b.Append(CultureInfo.InvariantCulture, $",\"meshesPerFrame\":{(double)Meshes / frames:F0},\"drawCalls3D\":{(double)Draws / frames:F0}");
            b.Append(CultureInfo.InvariantCulture, $",\"triangles3D\":{(double)Triangles3D / frames:F0},\"triangles2D\":{(double)Triangles2D / frames:F0}");
            b.Append(CultureInfo.InvariantCulture, $",\"gameFpsRounds\":[{string.Join(",", GameFps.Select(f => f.ToString("F1", CultureInfo.InvariantCulture)))}]");
            b.Append(CultureInfo.InvariantCulture, $",\"emptyFpsRounds\":[{string.Join(",", EmptyFps.Select(f => f.ToString("F1", CultureInfo.InvariantCulture)))}]");
            b.Append(CultureInfo.InvariantCulture, $",\"walking\":{(Walking ? "true" : "false")},\"loadAverage\":{LoadAverage()},\"cores\":{Environment.ProcessorCount}");
            if (HudOff != null)
            {
                double off = Median(HudOff.GameFps);
                // The UI's cost is a difference of frame times, as rates do not subtract: 50 fps
                // with it and 62.5 without are 20 ms and 16 ms, so 4 ms.
                b.Append(CultureInfo.InvariantCulture, $",\"hud\":{{\"offFps\":{off:F1},\"msPerFrame\":{1000 / game - 1000 / off:F2}");
                b.Append(CultureInfo.InvariantCulture, $",\"rasterCpuMs\":{Median(RasterCpuMs) - Median(HudOff.RasterCpuMs):F2},\"mainCpuMs\":{Median(MainCpuMs) - Median(HudOff.MainCpuMs):F2}");
                b.Append(CultureInfo.InvariantCulture, $",\"offRasterCpuMs\":{Median(HudOff.RasterCpuMs):F2},\"offMainCpuMs\":{Median(HudOff.MainCpuMs):F2}");
                b.Append(CultureInfo.InvariantCulture, $",\"redrawnPxPerFrame\":{(double)HudRedrawnPixels / frames:F0},\"framesRedrawn\":{(double)HudRedrawnFrames / frames:F3}");
                b.Append(CultureInfo.InvariantCulture, $",\"graphicsRedrawnPerFrame\":{(double)HudDrawn / frames:F1},\"stripsPerFrame\":{(double)HudStrips / frames:F1}");
                // The same divisor serves the other result, because Measure gives both the same
                // frames and rounds.
                b.Append(CultureInfo.InvariantCulture, $",\"blendedPxPerFrame\":{(double)HudBlendedPixels / frames:F0},\"opaquePxPerFrame\":{(double)HudOpaquePixels / frames:F0},\"offTriangles2D\":{(double)HudOff.Triangles2D / frames:F0}}}");
            }
            if (Extra != null) b.Append(Extra);
            b.Append(CultureInfo.InvariantCulture, $",\"frames\":{Frames},\"rounds\":{Rounds}}}");
            return b.ToString();
        }
    }
}
