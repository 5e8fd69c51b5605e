using BenchmarkDotNet.Running;

namespace Howlwood.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == LogicFrameBench.Mode)
        {
            return LogicFrameBench.Run(args);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
