namespace Baize.App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine("Baize — a 3D billiards trick-shot puzzle game.");
            return 0;
        }
        Console.WriteLine("Baize: the game is not assembled yet; try --help.");
        return 0;
    }
}
