/*
 * Turns the arguments into options and runs the host, whose result becomes the exit code; bad
 * arguments print the usage to standard error and return 2, help returns 0.
 */
namespace Pellgrove.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Pellgrove: {e.Message}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        return new DesktopHost(options).Run();
    }
}
