namespace Baize.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: baize-tools <command> [options]");
        return 2;
    }
}
