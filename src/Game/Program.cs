/*
 * Marks the startup stages around the profiler's start, then returns GameHost's exit code.
 */
namespace Game;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupMarks.Mark("runtime up");
        StartupProfile.Start();
        StartupMarks.Mark("profile");
        return GameHost.Run(args);
    }
}
