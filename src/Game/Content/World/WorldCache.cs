using System.Diagnostics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// Keeps generated worlds in the data folder so a start reads the world instead of making it
/// again. A file is keyed by the seed, <see cref="GeneratorVersion"/> and the build of the code
/// that made it; a missing, stale or damaged file is made again and rewritten, never trusted.
/// Safe on a worker thread: remarks go to the world's notes, not the log.
/// </summary>
public static class WorldCache
{
    /// <summary>Raise when the generator makes different worlds from the same seed.</summary>
    public const int GeneratorVersion = 2;

    private const string FolderName = "world-cache";

    /// <summary>No sound world file comes near this.</summary>
    private const long MaxBytes = 512L * 1024 * 1024;

    public static string PathFor(string dataFolder, int seed) => Path.Combine(dataFolder, FolderName, $"world-{seed}.bin");

    /// <summary>
    /// The key of a file: seed, generator version and the builds of the game and engine code, so a
    /// changed generator never reads a world made by an older one.
    /// </summary>
    public static ulong KeyFor(int seed)
    {
        ulong key = 0xCBF29CE484222325UL;
        key = Mix(key, (ulong)(uint)seed);
        key = Mix(key, GeneratorVersion);
        key = Mix(key, BuildOf(typeof(WorldGenerator)));
        return Mix(key, BuildOf(typeof(Engine.Navigation.NavMeshData)));
    }

    /// <summary>The world of <paramref name="seed"/> from the cache in <paramref name="dataFolder"/>, else generated and stored there.</summary>
    public static WorldData LoadOrGenerate(int seed, string? dataFolder) => LoadOrGenerate(seed, dataFolder, () => WorldGenerator.Generate(seed));

    internal static WorldData LoadOrGenerate(int seed, string? dataFolder, Func<WorldData> generate)
    {
        if (string.IsNullOrEmpty(dataFolder))
        {
            return generate();
        }

        string path = PathFor(dataFolder, seed);
        string? problem = null;
        long start = Stopwatch.GetTimestamp();
        try
        {
            WorldData? cached = CacheFile.Read(path, KeyFor(seed), MaxBytes, reader => WorldCodec.Read(reader, seed), out problem);
            if (cached != null)
            {
                cached.IsFromCache = true;
                cached.GenerationMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                return cached;
            }
        }

        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = exception.Message;
        }

        WorldData world = generate();
        if (problem != null)
        {
            world.Notes.Add((LogType.Warning, $"The cached world {path} was not used ({problem}); it is made again."));
        }

        try
        {
            CacheFile.Write(path, KeyFor(seed), writer => WorldCodec.Write(world, writer));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            world.Notes.Add((LogType.Warning, $"The world could not be cached at {path}: {exception.Message}"));
        }

        return world;
    }

    private static ulong BuildOf(Type type)
    {
        Span<byte> id = stackalloc byte[16];
        type.Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(id);
        return BitConverter.ToUInt64(id) ^ BitConverter.ToUInt64(id[8..]);
    }

    private static ulong Mix(ulong key, ulong value)
    {
        key ^= value;
        key *= 0x100000001B3UL;
        return key ^ (key >> 29);
    }
}
