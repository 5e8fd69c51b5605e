using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Mathematics;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Howlwood.Game;

namespace Howlwood.Bench;

/// <summary>
/// A local save of the whole game as the real start-up leaves it in the menu: every manager's
/// members built, encoded and digested, then written. One save per iteration, so the statistics
/// are of single saves; the goal column reads the 99th percentile against 20 ms. The file itself
/// is written off the main thread; the second case waits for it, for comparison.
/// </summary>
[Config(typeof(GoalConfig))]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 10, iterationCount: 200)]
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private const double GoalP99Milliseconds = 20.0;

    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.BootToMenu();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>What a save costs the frame that asks for it.</summary>
    [Benchmark(Baseline = true)]
    public void SaveOnTheMainThread() => SaveManager.Instance!.SaveToLocal();

    /// <summary>The save until its file is on the disk: what the frame paid when it wrote the file itself.</summary>
    [Benchmark]
    public void SaveUntilOnTheDisk()
    {
        SaveManager.Instance!.SaveToLocal();
        SaveManager.Instance.FinishPendingWrites();
    }

    // Every iteration starts with the writer idle, as a save in play does.
    [IterationCleanup]
    public void WaitForTheDisk() => SaveManager.Instance!.FinishPendingWrites();

    private sealed class GoalConfig : ManualConfig
    {
        public GoalConfig()
        {
            AddColumn(StatisticColumn.P95, new GoalColumn());
        }
    }

    private sealed class GoalColumn : IColumn
    {
        public string Id => "SaveGoal";

        public string ColumnName => "p99 vs goal";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Statistics;

        public int PriorityInCategory => 10;

        public bool IsNumeric => false;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => $"99th percentile of one save on the main thread, against the {GoalP99Milliseconds} ms goal";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            Statistics? statistics = summary[benchmarkCase]?.ResultStatistics;
            if (statistics == null)
            {
                return "-";
            }

            double p99 = statistics.Percentiles.Percentile(99) / 1_000_000.0;
            return $"{p99:F2} ms (goal <= {GoalP99Milliseconds} ms: {(p99 <= GoalP99Milliseconds ? "met" : "NOT met")})";
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }
}
