namespace Game;

/// <summary>Starts the game from the command line.</summary>
public static class GameHost
{
    public static int Run(string[] args)
    {
        Console.WriteLine("starting");
        return 0;
    }
}
