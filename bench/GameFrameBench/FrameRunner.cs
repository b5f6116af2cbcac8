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
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) Tick();
    }

    void Tick()
    {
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

    public Result Measure(string name, int frames, int rounds)
    {
        var r = new Result { Name = name, Frames = frames, Rounds = rounds, Walking = Bot != null };
        for (int round = 0; round < rounds; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) EmptyFrame();
            r.EmptyFps.Add(frames / sw.Elapsed.TotalSeconds);

            // One frame unmeasured: it carries the empty block's time as its step.
            Tick();
            var cpu0 = ThreadTimes.Read("llvmpipe");
            int gen0 = GC.CollectionCount(0);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            double update = 0, submit = 0, present = 0;
            long meshes = 0, draws = 0, tris3 = 0, tris2 = 0;
            sw.Restart();
            for (int i = 0; i < frames; i++)
            {
                Tick();
                var t = _rt.Timings;
                update += t.UpdateMs;
                submit += t.SubmitMs;
                present += t.PresentMs;
                var s = _rt.Graphics.LastFrameStats;
                meshes += s.meshes; draws += s.drawCalls3D; tris3 += s.triangles3D; tris2 += s.triangles2D;
            }
            double seconds = sw.Elapsed.TotalSeconds;

            r.GameFps.Add(frames / seconds);
            r.AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            r.Gen0 += GC.CollectionCount(0) - gen0;
            var cpu1 = ThreadTimes.Read("llvmpipe");
            r.RasterCpuMs.Add((cpu1.matching - cpu0.matching) * 1000 / frames);
            r.MainCpuMs.Add((cpu1.main - cpu0.main) * 1000 / frames);
            r.UpdateMs.Add(update / frames);
            r.SubmitMs.Add(submit / frames);
            r.PresentMs.Add(present / frames);
            r.Meshes += meshes; r.Draws += draws; r.Triangles3D += tris3; r.Triangles2D += tris2;
        }
        return r;
    }

    public sealed class Result
    {
        public string Name;
        public bool Walking;
        /// <summary>More fields for the JSON line, each starting with a comma.</summary>
        public string Extra;

        static string LoadAverage()
        {
            try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
            catch (IOException) { return "null"; }
        }
        public int Frames, Rounds, Gen0;
        public long AllocatedBytes, Meshes, Draws, Triangles3D, Triangles2D;
        public readonly List<double> EmptyFps = new(), GameFps = new(), UpdateMs = new(), SubmitMs = new(), PresentMs = new(), RasterCpuMs = new(), MainCpuMs = new();

        static double Median(List<double> v)
        {
            var s = v.OrderBy(x => x).ToList();
            return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
        }

        public double Fps => Median(GameFps);
        public double Share => Median(GameFps) / Median(EmptyFps);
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
            long frames = (long)Frames * Rounds;
            double empty = Median(EmptyFps), game = Median(GameFps);
            var b = new StringBuilder();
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
            if (Extra != null) b.Append(Extra);
            b.Append(CultureInfo.InvariantCulture, $",\"frames\":{Frames},\"rounds\":{Rounds}}}");
            return b.ToString();
        }
    }
}
