using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;

namespace Howlwood.Bench;

/// <summary>
/// The data folder's file layer on a settings-sized file: a read that looks at the file's kind
/// before and after opening it, and an atomic write through a temporary file made new each time
/// (what stood at its name removed first). What a settings save or a profile read costs.
/// </summary>
[MemoryDiagnoser]
public class DataFileBenchmarks
{
    private const int FileBytes = 4 * 1024;

    private readonly byte[] content = new byte[FileBytes];
    private string folder = string.Empty;
    private string path = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("howlwood-bench-datafile-").FullName;
        path = Path.Combine(folder, "settings.json");
        content.AsSpan().Fill((byte)'x');
        File.WriteAllBytes(path, content);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, true);

    [Benchmark]
    public int KindOf() => (int)DataFile.KindOf(path);

    [Benchmark]
    public int ReadAll()
    {
        DataFile.TryReadAll(path, 1024 * 1024, out byte[] data, out _);
        return data.Length;
    }

    [Benchmark]
    public bool WriteAtomically() => DataFile.TryWriteAtomically(path, path + ".tmp", content, out _);
}
