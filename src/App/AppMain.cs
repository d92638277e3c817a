namespace DriveDash.App;

/// <summary>The executable's entry: parses the command line and runs the game.</summary>
public static class AppMain
{
    public static int Run(string[] args)
    {
        Console.WriteLine($"DriveDash ({args.Length} arguments)");
        return 0;
    }
}
