/*
 * Turns one compiled assembly into a report on standard output and an exit code. Run parses the
 * arguments, has DependencyGraph read the assembly, and prints edges, cycles and order from that
 * one graph; EdgeLine and PrintExamples give the lines the same form in each section. A list given
 * with --order goes through CheckOrder before anything is printed, so that the layering check at
 * the end starts from a list that places every folder once. Bad input goes to standard error with
 * exit code 2, which keeps it apart from the 1 of a broken layering.
 */
namespace Baize.Tools;

/// <summary>
/// baize-tools deps: prints which top folders of the game assembly use which, the cycles among them with
/// the pairs of types that close them, and an order of the folders from lowest to highest; with --order it
/// checks a layering and fails on every folder that uses one above it.
/// </summary>
public sealed class DepsCommand : IToolCommand
{
    public string Name => "deps";
    public string Description => "print the dependencies between the game's top folders, their cycles and an order";

    /// <summary>
    /// The help text states this limit in words ("up to five pairs"), so the two have to change
    /// together.
    /// </summary>
    private const int ExamplesPerEdge = 5;

    public const string Help =
        "usage: baize-tools deps [--assembly PATH] [--order A,B,...]\n" +
        "\n" +
        "Reads the compiled game assembly (default: Baize.Game.dll beside the tool) and prints one line per\n" +
        "edge \"A -> B  (n references)\" between its top folders (Baize.Game.<Folder>...), counting base types,\n" +
        "interfaces, fields, signatures, generic arguments, attributes and the IL of method bodies. Then the\n" +
        "cycles (folders that use each other round a loop), each edge inside one with up to five pairs of types\n" +
        "that make it, and the folders in order, lowest first, a cycle shown as one {group}.\n" +
        "\n" +
        "  --assembly PATH   the assembly to read.\n" +
        "  --order A,B,...   every folder, lowest first: each edge from a folder to one after it in the list\n" +
        "                    is printed as a violation, and the exit code is 1 when there is any.\n" +
        "Exit code 0, 1 for a violated --order, 2 for a bad command line or an unreadable assembly.";

    public int Run(string[] args)
    {
        // Starts from the tool's own folder, so the default does not depend on the directory the
        // command is run from; a relative --assembly path does.
        string assembly = Path.Combine(AppContext.BaseDirectory, "Baize.Game.dll");
        List<string>? order = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so a value taken here is not looked at again as an
            // option; past the last argument it gives null, which the callers report as a missing
            // value.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "-h" or "--help": Console.WriteLine(Help); return 0;
                case "--assembly":
                    var path = Next();
                    if (string.IsNullOrWhiteSpace(path)) { Console.Error.WriteLine("deps: --assembly needs the path of an assembly."); return 2; }
                    assembly = path;
                    break;
                case "--order":
                    var list = Next();
                    if (string.IsNullOrWhiteSpace(list)) { Console.Error.WriteLine("deps: --order needs a comma list of folders, lowest first."); return 2; }
                    // Empty entries survive the split: "A,,B" gives three names, the middle one
                    // empty, and CheckOrder then refuses the list.
                    order = list.Split(',', StringSplitOptions.TrimEntries).ToList();
                    break;
                default:
                    Console.Error.WriteLine($"deps: unknown option \"{a}\" (see deps --help).");
                    return 2;
            }
        }

        if (!File.Exists(assembly)) { Console.Error.WriteLine($"deps: there is no assembly at {assembly}."); return 2; }
        DependencyGraph graph;
        try
        {
            graph = DependencyGraph.Read(assembly);
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"deps: cannot read {assembly}: {e.Message}");
            return 2;
        }

        if (order != null)
        {
            // Needs the graph's folders, so it comes after the read; it comes before the first
            // line of the report, so a refused list leaves standard output empty.
            var problem = CheckOrder(order, graph.Folders);
            if (problem != null) { Console.Error.WriteLine("deps: --order " + problem); return 2; }
        }

        Console.WriteLine($"{graph.RootNamespace}: {graph.Folders.Count} folders, {graph.Edges.Count} edges ({Path.GetFullPath(assembly)})");
        foreach (var e in graph.Edges) Console.WriteLine(EdgeLine(e));

        var components = graph.Components();
        var cycles = components.Where(c => c.Count > 1).ToList();
        Console.WriteLine();
        Console.WriteLine(cycles.Count == 0 ? "Cycles: none" : $"Cycles: {cycles.Count}");
        foreach (var cycle in cycles)
        {
            Console.WriteLine("  " + string.Join(", ", cycle));
            // An edge belongs to the cycle when both its ends are in the group; edges that enter
            // or leave it appear just in the full list above.
            foreach (var e in graph.Edges.Where(e => cycle.Contains(e.From) && cycle.Contains(e.To)))
            {
                Console.WriteLine("    " + EdgeLine(e));
                PrintExamples(e, "      ");
            }
        }

        Console.WriteLine();
        Console.WriteLine("Order, lowest first: " +
            string.Join(", ", components.Select(c => c.Count == 1 ? c[0] : "{" + string.Join(", ", c) + "}")));

        // Cycles alone do not fail the command: without --order the exit code is 0 however many
        // were found.
        if (order == null) return 0;
        var violations = graph.Violations(order);
        Console.WriteLine();
        Console.WriteLine(violations.Count == 0
            ? $"Order {string.Join(",", order)}: kept, no folder uses one above it"
            : $"Order {string.Join(",", order)}: {violations.Count} violation(s), a folder using one above it");
        foreach (var e in violations)
        {
            Console.WriteLine("  " + EdgeLine(e));
            PrintExamples(e, "    ");
        }
        return violations.Count == 0 ? 0 : 1;
    }

    /// <summary>What is wrong with an --order list, or null: it must name every folder once and nothing else.</summary>
    private static string? CheckOrder(List<string> order, IReadOnlyList<string> folders)
    {
        // The first check that fails gives the message. Once all four have passed, the list holds
        // the same names as folders, each once. Names compare exactly, so with a folder Core,
        // "core" is reported as unknown.
        var empty = order.Count(string.IsNullOrEmpty);
        if (empty > 0) return "has an empty name in it.";
        var twice = order.GroupBy(f => f).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (twice.Count > 0) return $"names {string.Join(", ", twice)} more than once.";
        var unknown = order.Where(f => !folders.Contains(f)).ToList();
        if (unknown.Count > 0) return $"names {string.Join(", ", unknown)}, not a folder of the assembly (its folders: {string.Join(", ", folders)}).";
        var missing = folders.Where(f => !order.Contains(f)).ToList();
        if (missing.Count > 0) return $"leaves out {string.Join(", ", missing)}; it must place every folder.";
        return null;
    }

    private static string EdgeLine(DependencyGraph.Edge e) =>
        $"{e.From} -> {e.To}  ({e.References} reference{(e.References == 1 ? "" : "s")})";

    private static void PrintExamples(DependencyGraph.Edge e, string indent)
    {
        foreach (var (from, to, n) in e.Examples(ExamplesPerEdge))
            Console.WriteLine($"{indent}{from} -> {to}  ({n})");
        // With 8 pairs of types, 5 are printed and this line says 3 more; with exactly 5 it is
        // left out.
        if (e.TypePairs.Count > ExamplesPerEdge)
            Console.WriteLine($"{indent}... and {e.TypePairs.Count - ExamplesPerEdge} more pair(s) of types");
    }
}
