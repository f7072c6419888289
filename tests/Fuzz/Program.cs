/*
 * Reads the options from left to right, turns the remaining words into targets and runs these one
 * after another. A target fails by throwing; the exception is caught per target, so the rest still
 * run. Exit code 2 means the command line was wrong and no target ran, as distinct from 1 for a
 * failed target.
 */
using System.Diagnostics;
using System.Globalization;
using Game.Tests.Fuzz;

namespace Fuzz;

/// <summary>
/// Runs every fuzz target (or the ones named) over many inputs: 100,000 each unless told. Prints
/// one line per target with its time; a failing target prints the input and the seed that
/// replays it, and the program ends with exit code 1.
/// </summary>
public static class Program
{
    private const long DefaultIterations = 100_000;

    public static int Main(string[] args)
    {
        var iterations = DefaultIterations;
        string? seed = null;
        var names = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A missing, zero or unreadable count does not match here and falls to the default
                // case, so "-n 0" or "-n 100,000" ends as an unknown option.
                case "--iterations" or "-n" when i + 1 < args.Length && long.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0:
                    iterations = n;
                    // Steps over the number, which would otherwise be taken for a target name.
                    i++;
                    break;
                case "--seed" when i + 1 < args.Length:
                    // The next word is taken as it is, even if it starts with a dash.
                    seed = args[++i];
                    break;
                case "--list":
                    foreach (var target in FuzzTargets.All)
                    {
                        Console.WriteLine($"{target.Name,-26} {target.Parser}");
                    }
                    return 0;
                case "--help" or "-h":
                    Console.WriteLine("usage: Fuzz [--iterations N] [--seed SEED] [--list] [target ...]");
                    return 0;
                default:
                    if (args[i].StartsWith('-'))
                    {
                        Console.Error.WriteLine($"unknown option {args[i]}; see --help");
                        return 2;
                    }
                    names.Add(args[i]);
                    break;
            }
        }

        FuzzTarget[] targets;
        try
        {
            // The spread runs the lookups here, inside the try, so a name rejected with an
            // ArgumentException stops the program before any target starts. A name given twice
            // runs twice.
            targets = names.Count == 0 ? [.. FuzzTargets.All] : [.. names.Select(FuzzTargets.Named)];
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message + "; see --list");
            return 2;
        }

        var failed = 0;
        var total = Stopwatch.StartNew();
        foreach (var target in targets)
        {
            var watch = Stopwatch.StartNew();
            try
            {
                var taken = target.Run(new FuzzRun(iterations, seed));
                Console.WriteLine($"pass  {target.Name,-26} {iterations:N0} inputs ({taken:N0} taken as valid) in {watch.Elapsed.TotalSeconds,6:F1} s");
            }
            catch (Exception ex)
            {
                // Any exception counts as a failure; its message is all that is printed of it.
                failed++;
                Console.WriteLine($"FAIL  {target.Name,-26} after {watch.Elapsed.TotalSeconds:F1} s");
                Console.WriteLine(ex.Message);
            }
        }
        Console.WriteLine($"{targets.Length - failed} of {targets.Length} targets passed, {iterations:N0} inputs each, {total.Elapsed.TotalSeconds:F0} s in all");
        return failed == 0 ? 0 : 1;
    }
}
