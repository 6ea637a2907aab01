/*
 * Runs the benchmark the first argument names; its result becomes the exit code.
 */
namespace ChopBelt.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "core";
        return Benchmarks.Run(which, args.Skip(1).ToArray());
    }
}
