/*
 * Passes the arguments and console streams to CommandLineApp.Run, whose result becomes the exit
 * code.
 */
namespace Springform.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLineApp.Run(args, Console.Out, Console.Error);
}
