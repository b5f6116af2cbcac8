using System.Diagnostics;
using System.Globalization;

namespace Game;

/// <summary>
/// When each step of start-up ended, in seconds after the process started, so a slow first frame shows where its time
/// went; written once, as one log line beside the first frame's.
/// </summary>
internal static class StartupMarks
{
    static readonly Stopwatch Clock = Stopwatch.StartNew();
    static readonly List<(string step, double at)> Marks = new();

    public static void Mark(string step)
    {
        lock (Marks) Marks.Add((step, Clock.Elapsed.TotalSeconds));
    }

    /// <summary>"Start-up steps: step 0.081 s, …" given the seconds from the process's start to now.</summary>
    public static string Line(double sinceStartNow)
    {
        double offset = sinceStartNow - Clock.Elapsed.TotalSeconds;
        lock (Marks)
            return "Start-up steps: " + string.Join(", ", Marks.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.step} {m.at + offset:F3} s"))) + ".";
    }
}
