using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Howlwood.Bench;

public static class Program
{
    /// <summary>Starts each line that tells how one benchmark ended; CI counts these lines.</summary>
    public const string ResultMarker = "bench-case:";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == LogicFrameBench.Mode)
        {
            return LogicFrameBench.Run(args);
        }

        IEnumerable<Summary> summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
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
