/*
 * Sends the process benchmarks' commands to ProcessBench and any other arguments to
 * BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace Dapplewick.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (ProcessBench.Handles(args)) return ProcessBench.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
