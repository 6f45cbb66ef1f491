namespace Pellgrove.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Pellgrove desktop host");
        return 0;
    }
}
