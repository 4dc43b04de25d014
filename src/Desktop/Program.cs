/*
 * Starts the game with the console's streams and returns its exit code.
 */
namespace Dustline.Desktop;

public static class Program
{
    public static int Main(string[] args) => DustlineProgram.Run(args, Console.Out, Console.Error);
}
