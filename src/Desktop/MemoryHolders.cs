/*
 * Builds the plain-text memory report for the end of a bench run. Describe collects pairs of name
 * and bytes from the navigation data, the music, the world data, the meshes and, if one is given,
 * the renderer, sorts them, and then appends the collector's figures and the C allocator's. Meshes
 * walks the renderer list and counts shared objects once, while TryMallocInUse asks the C library
 * and returns false where it cannot. Nothing is kept between calls, and the figures are read one
 * after another, so they are not a single snapshot.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Rendering;
using EngineMesh = Howlwood.Engine.Rendering.Mesh;

namespace Howlwood.Desktop;

/// <summary>
/// Who holds the memory at the end of a bench run, largest first: the game's known owners of big
/// arrays on the managed heap (walked, not sampled), the collector's own figures by generation,
/// and what the C allocator has handed out (meshes' and fonts' copies, the GL's buffers).
/// </summary>
internal static class MemoryHolders
{
    private const double MiB = 1024.0 * 1024.0;

    public static string Describe(WorldRenderer? renderer)
    {
        var holders = new List<(string Name, long Bytes)>();
        if (NavMesh.ActiveData is { } navigation)
        {
            holders.Add(("navigation cells (heights, areas, cell nodes)", navigation.CellBytes));
            holders.Add(("navigation graph (nodes, portals, search)", navigation.GraphBytes));
        }

        holders.Add(("music loops", Game.Content.GameSounds.Shared.MusicBytes));
        // Readiness is tested first, so GetWorld is called only for a world reported ready;
        // otherwise the entry is left out rather than shown as zero.
        if (Game.Content.MainSceneBuilder.IsWorldReady)
        {
            holders.Add(("world data kept for later loads", Game.Content.MainSceneBuilder.GetWorld().HeldBytes));
        }

        (long meshBytes, int meshCount, long instanceBytes) = Meshes();
        holders.Add(($"arrays of the meshes switched-on renderers draw ({meshCount} meshes)", meshBytes));
        holders.Add(("instance poses of switched-on renderers (hidden detail patches keep theirs too)", instanceBytes));
        if (renderer != null)
        {
            holders.Add(("draw batches' instance lists", renderer.BatchInstanceBytes));
        }

        // Comparing b with a puts the largest first. CompareTo also avoids narrowing a long
        // difference to int, which could flip the sign for sizes gigabytes apart.
        holders.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        CultureInfo c = CultureInfo.InvariantCulture;
        var text = new StringBuilder("memory holders at the end (MiB): ");
        for (int i = 0; i < holders.Count; i++)
        {
            // The invariant culture keeps a dot as the decimal mark on every machine: 3,145,728
            // bytes under "music loops" reads "music loops 3.0".
            text.Append(c, $"{(i > 0 ? ", " : string.Empty)}{holders[i].Name} {holders[i].Bytes / MiB:0.0}");
        }

        // These figures date from the last collection of any kind, whereas the holders above were
        // measured just now, so the two need not add up.
        GCMemoryInfo info = GC.GetGCMemoryInfo(GCKind.Any);
        // The order must follow the indexes of GenerationInfo: 0 to 2 are the generations, 3 the
        // large object heap, 4 the pinned one. The loop stops at the shorter of the two lists.
        string[] names = { "gen0", "gen1", "gen2", "large objects", "pinned" };
        text.Append("\n  managed heap after the last collection (MiB): ");
        for (int g = 0; g < names.Length && g < info.GenerationInfo.Length; g++)
        {
            GCGenerationInfo generation = info.GenerationInfo[g];
            // The free space is part of the generation's size, not an addition to it.
            text.Append(c, $"{(g > 0 ? ", " : string.Empty)}{names[g]} {generation.SizeAfterBytes / MiB:0.0} (free within {generation.FragmentationAfterBytes / MiB:0.0})");
        }

        text.Append(c, $"; committed {info.TotalCommittedBytes / MiB:0.0}");
        if (TryMallocInUse(out long malloc, out long mallocHeld))
        {
            text.Append(c, $"\n  C allocator (MiB): {malloc / MiB:0.0} in use of {mallocHeld / MiB:0.0} held (meshes' and fonts' copies, the GL's buffers and textures)");
        }

        return text.ToString();
    }

    private static (long Bytes, int Count, long InstanceBytes) Meshes()
    {
        // Compared by reference, so a mesh drawn by 100 renderers adds its bytes once. Detail
        // levels go through the same set, so a mesh that is also some renderer's level is not
        // counted again, and the returned count includes levels.
        var seen = new HashSet<EngineMesh>(ReferenceEqualityComparer.Instance);
        var poses = new HashSet<object>(ReferenceEqualityComparer.Instance);
        long bytes = 0;
        long instanceBytes = 0;
        IReadOnlyList<MeshRenderer> all = MeshRenderer.All;
        for (int i = 0; i < all.Count; i++)
        {
            MeshRenderer renderer = all[i];
            if (renderer.Mesh is { } mesh && seen.Add(mesh))
            {
                bytes += mesh.HeldBytes;
            }

            if (renderer.LodMeshes is { } levels)
            {
                for (int k = 0; k < levels.Length; k++)
                {
                    if (levels[k] is { } level && seen.Add(level))
                    {
                        bytes += level.HeldBytes;
                    }
                }
            }

            if (renderer.Instances is { } instances && poses.Add(instances))
            {
                // Counts 64 bytes per element, so 1,000 instances give 64,000. The L suffix makes
                // the product a long; in int it would overflow from 33,554,432 elements on.
                instanceBytes += instances.Length * 64L;
            }
        }

        return (bytes, seen.Count, instanceBytes);
    }

    internal static bool TryMallocInUse(out long inUse, out long held)
    {
        // Both results are zeroed first, so each path that returns false leaves them at 0.
        inUse = 0;
        held = 0;
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            MallocInfo info = mallinfo2();
            // Large blocks are mapped on their own, outside the arenas, so Hblkhd is added to both
            // sums. With 30 MiB used of a 40 MiB arena and 100 MiB mapped, the result is 130 in
            // use of 140 held.
            inUse = (long)(info.Uordblks + info.Hblkhd);
            held = (long)(info.Arena + info.Hblkhd);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            // A C library other than glibc 2.33 or later.
            return false;
        }
    }

    /// <summary>
    /// The library and the entry point are looked up at the first call, not at start-up, which is
    /// why the call itself sits inside the try.
    /// </summary>
    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern MallocInfo mallinfo2();

    /// <summary>
    /// Returned by value from native code, so the field order, the count and the pointer-sized
    /// width must match the C struct. Removing the fields that are not read here would shift the
    /// others and corrupt the call.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MallocInfo
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }
}
