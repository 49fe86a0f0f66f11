using Baize.Game.Core;
using System.Reflection;

namespace Baize.Bench;

/// <summary>One benchmark mode, picked by its name on the command line.</summary>
public interface IBenchMode
{
    string Name { get; }
    string Description { get; }
    /// <summary>Runs the benchmark; the last line printed is the machine-readable summary.</summary>
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var modes = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchMode).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchMode)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Name, StringComparer.Ordinal)
            .ToList();
        var mode = args.Length > 0 ? modes.FirstOrDefault(m => m.Name == args[0]) : null;
        if (mode == null)
        {
            Console.Error.WriteLine("usage: Baize.Bench <mode> [options]");
            foreach (var m in modes) Console.Error.WriteLine($"  {m.Name,-10} {m.Description}");
            return 2;
        }
        // The run is one game of its own (a tool may start more on other threads).
        using var game = new GameContext(mode.Name).Enter();
        return mode.Run(args[1..]);
    }
}
