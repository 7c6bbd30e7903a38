/*
 * Parses the arguments and starts the game, using the launcher's result as the exit code; bad
 * arguments give 2 and a help request 0.
 */
namespace Tolvane;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"Tolvane: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage());
            return 2;
        }
        // Reached only after a complete parse, so a bad argument beside --help still reports the
        // error.
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage());
            return 0;
        }
        return GameLauncher.Run(options);
    }
}
