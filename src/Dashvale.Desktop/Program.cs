namespace Dashvale.Desktop;

/// <summary>The executable's entry point.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("info: Dashvale " + typeof(Program).Assembly.GetName().Version + ": the game window is not built yet.");
        return 0;
    }
}
