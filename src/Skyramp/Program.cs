/*
 * Parses the command line, then prints the help, lists the clickable names or runs the game, whose
 * result becomes the exit status; arguments that cannot be parsed end with status 2.
 */
using Skyramp.Cli;
using Skyramp.Engine;

namespace Skyramp;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = LaunchOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"skyramp: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.ListUi)
        {
            UiList.Print(Console.Out, options.Width, options.Height);
            return 0;
        }
        return GameLauncher.Run(options);
    }
}
