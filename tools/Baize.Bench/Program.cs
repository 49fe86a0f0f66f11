namespace Baize.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Baize.Bench <mode> (modes are added as the engine grows)");
        return 2;
    }
}
