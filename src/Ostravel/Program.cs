/*
 * Passes the arguments and both console writers to GameLauncher, whose task result becomes the
 * process exit code.
 */
namespace Ostravel;

public static class Program
{
    public static Task<int> Main(string[] args) => GameLauncher.RunAsync(args, Console.Out, Console.Error);
}
