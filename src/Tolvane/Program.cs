using Tolvane.Engine.Raylib.Window;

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
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage());
            return 0;
        }
        options.Window.CaptureFolder = Path.Combine(options.ResolvedDataDir(), "screenshots");
        try
        {
            return new RaylibWindowHost(options.Window).Run(_ => Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(30, 60, 90, 255)));
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Tolvane: {e.Message}");
            return 1;
        }
    }
}
