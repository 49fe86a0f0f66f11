using Baize.Game.Core;
namespace Baize.Tools;

/// <summary>One command of the content tools, picked by its name on the command line.</summary>
public interface IToolCommand
{
    string Name { get; }
    string Description { get; }
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var commands = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IToolCommand).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IToolCommand)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToList();
        var command = args.Length > 0 ? commands.FirstOrDefault(c => c.Name == args[0]) : null;
        if (command == null)
        {
            Console.Error.WriteLine("usage: baize-tools <command> [options]");
            foreach (var c in commands) Console.Error.WriteLine($"  {c.Name,-12} {c.Description}");
            return 2;
        }
        // The run is one game of its own (a tool may start more on other threads).
        using var game = new GameContext(command.Name).Enter();
        try
        {
            return command.Run(args[1..]);
        }
        catch (InvalidDataException e)
        {
            // A fault in a shipped configuration table: its message names the table and the row.
            Console.Error.WriteLine($"baize-tools {command.Name}: {e.Message}");
            return 1;
        }
    }
}
