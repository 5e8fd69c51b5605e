using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Howlwood.Bench;

public static class Program
{
    /// <summary>Starts each line that tells how one benchmark ended; CI counts these lines.</summary>
    public const string ResultMarker = "bench-case:";

    /// <summary>Runs every case once to prove it works, whatever job its class asks for (CI).</summary>
    public const string DryFlag = "--dry";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == LogicFrameBench.Mode)
        {
            return LogicFrameBench.Run(args);
        }

        if (args.Length > 0 && args[0] == PopulationFrameBench.Mode)
        {
            return PopulationFrameBench.Run(args);
        }

        if (args.Length > 0 && args[0] == FlightFrameBench.Mode)
        {
            return FlightFrameBench.Run(args);
        }

        if (args.Length > 0 && args[0] == SoakBench.Mode)
        {
            return SoakBench.Run(args);
        }

        IConfig? config = null;
        if (args.Contains(DryFlag))
        {
            // Laid over every job, a class's own included: each case runs once, in this process.
            // A generous limit: on a loaded machine a case with a large world can outlast the toolchain's default and abort the whole run.
            config = DefaultConfig.Instance.AddJob(Job.Dry.WithToolchain(new InProcessEmitToolchain(TimeSpan.FromMinutes(30), true)).AsMutator());
            args = args.Where(arg => arg != DryFlag).ToArray();
        }

        IEnumerable<Summary> summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
        return ReportCases(summaries) == 0 ? 0 : 1;
    }

    /// <summary>One line per benchmark that was asked for; a case without a finished run has failed.</summary>
    private static int ReportCases(IEnumerable<Summary> summaries)
    {
        int failed = 0;
        foreach (Summary summary in summaries)
        {
            foreach (BenchmarkDotNet.Running.BenchmarkCase benchmark in summary.BenchmarksCases)
            {
                BenchmarkReport? report = summary[benchmark];
                bool isOk = !summary.HasCriticalValidationErrors && report != null && report.Success && report.ExecuteResults.Count > 0;
                if (!isOk)
                {
                    failed++;
                }

                Console.WriteLine($"{ResultMarker} {(isOk ? "ok" : "FAILED")} {benchmark.Descriptor.DisplayInfo}");
            }
        }

        return failed;
    }
}
