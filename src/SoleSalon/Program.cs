namespace SoleSalon;

/// <summary>The executable: parses the command line and runs the game in a window or headless.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("SoleSalon: the command line is not wired yet");
        return 2;
    }
}
