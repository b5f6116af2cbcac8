namespace Game;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupProfile.Start();
        return GameHost.Run(args);
    }
}
