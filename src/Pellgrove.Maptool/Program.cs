using System.CommandLine;

namespace Pellgrove.Maptool;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("Pellgrove map tool: validate, preview, convert and dump map files.");
        return root.Parse(args).Invoke();
    }
}
