namespace Gildmere.EndToEnd.Tests;

/// <summary>Entry point of the driver child process: <c>drive</c> runs the desktop host under a script.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length > 0 && args[0] == "drive")
        {
            return Driver.Run(args[1..]);
        }
        Console.Error.WriteLine("usage: Gildmere.EndToEnd.Tests drive --shots DIR [--kill-at-half] [--showcase] -- <desktop flags>");
        return 2;
    }
}
