/*
 * Chooses the measurement from the first argument alone. A matching word runs its own table and
 * returns, so BenchmarkSwitcher sees only the command lines that match none, and gets them whole.
 * The tables with options receive what follows the word: `soak --seed 2` hands over `--seed 2`.
 */
using BenchmarkDotNet.Running;

namespace Rostera.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Whole-scene measurements run on their own; the rest goes to BenchmarkDotNet.
        if (args is ["gallery", ..])
        {
            GalleryBench.Run(args.Length > 1 ? int.Parse(args[1]) : 6000);
            return;
        }
        if (args is ["budget", ..])
        {
            FrameBudget.Run();
            return;
        }
        if (args is ["triggers", ..])
        {
            PhysicsBench.RunTable();
            return;
        }
        if (args is ["window", ..])
        {
            WindowTable.Run(args[1..]);
            return;
        }
        if (args is ["startup", ..])
        {
            StartupTable.Run(args[1..]);
            return;
        }
        if (args is ["soak", ..])
        {
            SoakTable.Run(args[1..]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
