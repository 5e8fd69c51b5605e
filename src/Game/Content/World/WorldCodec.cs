/*
 * Turns a WorldData into a flat run of bytes and builds an equal one from such a run, so that a
 * world can be loaded instead of generated again. Write and Read are mirror images: each list goes
 * out as its count followed by its items, and each part that may be missing goes out behind a
 * boolean. Nothing in the bytes says which field comes next, so both sides must change together
 * and in the same place. The private helpers come in write and read pairs under the same rule, and
 * the readers fill the lists of the world or zone handed to them. The class holds no state of its
 * own; the position lives in the writer or reader passed along.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;

namespace Howlwood.Game.Content;

/// <summary>
/// A generated world to and from the bytes of its cache file, field by field in a fixed order.
/// Reading checks every count, enum and size, so a damaged file throws an
/// <see cref="InvalidDataException"/> instead of giving a broken world.
/// </summary>
internal static class WorldCodec
{
    /// <summary>
    /// Upper limit, 1,048,576, handed to the reader with the count of each list. The terrain's
    /// arrays go without it, because their counts must equal the sample count instead.
    /// </summary>
    private const int MaxItems = 1 << 20;

    /// <summary>
    /// Puts out the seed first, so that Read can turn down the wrong world before it touches the
    /// terrain. Origin is left out because the WorldData constructor works it out from WorldLayout;
    /// the notes, the timings and IsFromCache are not stored either.
    /// </summary>
    public static void Write(WorldData world, CacheWriter writer)
    {
        writer.Write(world.Seed);
        HeightField field = world.Heights;
        writer.Write(field.ResolutionX);
        writer.Write(field.ResolutionZ);
        writer.Write(field.CellSizeX);
        writer.Write(field.CellSizeZ);
        writer.WriteArray(field.Heights);
        GroundKind[] kinds = world.Kinds;
        // One byte a sample is enough for a kind, where WorldData.HeldBytes counts four in memory:
        // for 769 x 769 samples that is 591,361 bytes instead of 2,365,444. The cast keeps only
        // the low byte, so kinds must stay within 0 to 255.
        var kindBytes = new byte[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            kindBytes[i] = (byte)kinds[i];
        }

        writer.WriteArray(kindBytes);
        ReadOnlySpan<uint> colors = world.PackedSampleColors;
        writer.Write(colors.Length);
        for (int i = 0; i < colors.Length; i++)
        {
            // The cast keeps all 32 bits and only changes how they are read: opaque red,
            // 0xFF0000FF, goes out as -16776961 and the cast back to uint in Read restores it.
            writer.Write((int)colors[i]);
        }

        writer.Write(world.PlayerSpawn);
        writer.Write(world.PlayerSpawnYawDegrees);
        WriteWaters(world, writer);
        writer.Write(world.Props.Count);
        foreach (PropPlacement prop in world.Props)
        {
            writer.Write((byte)prop.Kind);
            writer.Write(prop.Variant);
            writer.Write(prop.Position);
            writer.Write(prop.YawDegrees);
            writer.Write(prop.Scale);
        }

        writer.Write(world.Markers.Count);
        foreach (SpawnMarkerData marker in world.Markers)
        {
            writer.Write((byte)marker.Kind);
            writer.Write(marker.Position);
            writer.Write(marker.YawDegrees);
            writer.Write((byte)marker.Habitat);
            writer.Write((byte)marker.Ground);
            writer.Write(marker.Route);
            writer.Write(marker.Order);
        }

        WriteCaves(world, writer);
        WriteBossZone(world.BossZone, writer);
        writer.Write(world.SafeZones.Count);
        foreach (SafeZoneData zone in world.SafeZones)
        {
            writer.Write(zone.Center);
            writer.Write(zone.Radius);
        }

        writer.Write(world.JumpLinks.Count);
        foreach (NavMeshLinkData link in world.JumpLinks)
        {
            writer.Write(link.Start);
            writer.Write(link.End);
            writer.Write(link.Width);
            writer.Write(link.Area);
            writer.Write(link.IsBidirectional);
            writer.Write(link.CostOverride);
            writer.Write(link.SnapRadius);
        }

        // This flag goes out even when there is no navigation, since Read needs it to know whether
        // rasters follow.
        writer.Write(world.Navigation != null);
        world.Navigation?.WriteRasters(writer);
    }

    /// <summary>
    /// Takes the fields in exactly the order Write put them out. Many reads sit inside constructor
    /// arguments and object initializers; C# runs arguments from left to right and then the
    /// initializers from top to bottom, so reordering those lines changes which bytes each field
    /// gets. IsFromCache and the timings keep their defaults here.
    /// </summary>
    public static WorldData Read(CacheReader reader, int expectedSeed)
    {
        int seed = reader.ReadInt32();
        if (seed != expectedSeed)
        {
            throw new InvalidDataException($"The file holds world {seed}, not {expectedSeed}.");
        }

        int resolutionX = reader.ReadInt32(2, 1 << 14);
        int resolutionZ = reader.ReadInt32(2, 1 << 14);
        float cellX = Positive(reader.ReadFinite());
        float cellZ = Positive(reader.ReadFinite());
        // With both sides at most 16,384 the product is at most 268,435,456, which still fits an
        // int.
        int samples = resolutionX * resolutionZ;
        // The product is widened to long because 268,435,456 x 21 would overflow an int. The test
        // stands before the allocations, so a damaged resolution is refused before arrays of that
        // size are made.
        if ((long)samples * 21 > reader.Remaining)
        {
            throw new InvalidDataException("The terrain does not fit the file.");
        }

        var field = new HeightField(resolutionX, resolutionZ, cellX, cellZ);
        reader.ReadSinglesInto(field.Heights);
        // The heights went straight into the field's own array, so the field is told of the change
        // once they are all in.
        field.MarkChanged();
        var kinds = new GroundKind[samples];
        // Takes back the length that WriteArray put before the kind bytes. It has to equal the
        // resolution's product, as the loop below and the lookups by sample index count on one
        // kind per sample.
        int kindCount = reader.ReadCount(1);
        if (kindCount != samples)
        {
            throw new InvalidDataException("The ground kinds do not match the terrain.");
        }

        for (int i = 0; i < samples; i++)
        {
            kinds[i] = (GroundKind)Checked(reader.ReadByte(), (int)GroundKind.Rock, nameof(GroundKind));
        }

        if (reader.ReadCount(4) != samples)
        {
            throw new InvalidDataException("The colours do not match the terrain.");
        }

        var colors = new uint[samples];
        for (int i = 0; i < samples; i++)
        {
            colors[i] = (uint)reader.ReadInt32();
        }

        // The uint overload keeps these arrays as they are, without packing or copying, so the
        // world owns them from here on.
        var world = new WorldData(seed, field, kinds, colors)
        {
            PlayerSpawn = reader.ReadVector3(),
            PlayerSpawnYawDegrees = reader.ReadFinite(),
        };
        ReadWaters(world, reader);
        // 33 is the size of one prop as written: kind 1, variant 4, position 12, yaw 4 and scale
        // 12. It must follow any change to the record, as must the sizes given for the other
        // lists.
        int props = reader.ReadCount(33, MaxItems);

        // Room for exactly these: grown by doubling, the list would keep up to twice the memory.
        world.Props.Capacity = props;
        for (int i = 0; i < props; i++)
        {
            world.Props.Add(new PropPlacement(
                (PropKind)Checked(reader.ReadByte(), (int)PropKind.GrassTuft, nameof(PropKind)),
                reader.ReadInt32(0, 1 << 16),
                reader.ReadVector3(),
                reader.ReadFinite(),
                reader.ReadVector3()));
        }

        // One marker takes 27 bytes: 1 for the kind, 12 for the position, 4 for the yaw, 1 each
        // for habitat and ground, and 4 each for route and order.
        int markers = reader.ReadCount(27, MaxItems);
        for (int i = 0; i < markers; i++)
        {
            world.Markers.Add(new SpawnMarkerData(
                (SpawnMarkerKind)Checked(reader.ReadByte(), (int)SpawnMarkerKind.Butterfly, nameof(SpawnMarkerKind)),
                reader.ReadVector3(),
                reader.ReadFinite(),
                (HabitatKind)Checked(reader.ReadByte(), (int)HabitatKind.Rocks, nameof(HabitatKind)),
                (GroundKind)Checked(reader.ReadByte(), (int)GroundKind.Rock, nameof(GroundKind)),
                reader.ReadInt32(),
                reader.ReadInt32()));
        }

        ReadCaves(world, reader);
        world.BossZone = ReadBossZone(reader);
        int zones = reader.ReadCount(16, MaxItems);
        for (int i = 0; i < zones; i++)
        {
            world.SafeZones.Add(new SafeZoneData(reader.ReadVector3(), reader.ReadFinite()));
        }

        // One link takes 41 bytes: two points of 12, width 4, area 4, the direction flag 1, cost 4
        // and snap radius 4.
        int links = reader.ReadCount(41, MaxItems);
        for (int i = 0; i < links; i++)
        {
            world.JumpLinks.Add(new NavMeshLinkData(reader.ReadVector3(), reader.ReadVector3())
            {
                Width = reader.ReadFinite(),
                Area = reader.ReadInt32(0, 31),
                IsBidirectional = reader.ReadBoolean(),
                CostOverride = reader.ReadFinite(),
                SnapRadius = reader.ReadFinite(),
            });
        }

        if (reader.ReadBoolean())
        {
            // The jump links are not part of the rasters but are handed over from the world, so
            // they must have been read by now.
            world.Navigation = NavMeshData.ReadRasters(reader, world.JumpLinks);
        }

        return world;
    }

    private static void WriteWaters(WorldData world, CacheWriter writer)
    {
        writer.Write(world.WaterBodies.Count);
        foreach (WaterBodyData water in world.WaterBodies)
        {
            writer.Write(water.Name);
            writer.Write((byte)water.Kind);
            writer.Write(water.SurfaceHeight);
            writer.Write(water.BedHeight);
            writer.Write(water.Outline.Length);
            foreach (Vector2 point in water.Outline)
            {
                writer.Write(point);
            }

            writer.Write(water.BoxCenter);
            writer.Write(water.BoxSize);
            writer.Write(water.BoxYawDegrees);
        }

        writer.Write(world.Channels.Count);
        foreach (WaterChannelData channel in world.Channels)
        {
            writer.Write(channel.Name);
            writer.Write((byte)channel.Kind);
            writer.Write(channel.Points.Length);
            foreach (Vector3 point in channel.Points)
            {
                writer.Write(point);
            }

            // The reader sizes its array by the point count, so a channel must have exactly one
            // half width for each point.
            writer.WriteArray(channel.HalfWidths);
            writer.Write(channel.Depth);
        }
    }

    private static void ReadWaters(WorldData world, CacheReader reader)
    {
        int waters = reader.ReadCount(33, MaxItems);
        for (int i = 0; i < waters; i++)
        {
            string name = reader.ReadString();
            WaterBodyKind kind = (WaterBodyKind)Checked(reader.ReadByte(), (int)WaterBodyKind.Stream, nameof(WaterBodyKind));
            float surface = reader.ReadFinite();
            float bed = reader.ReadFinite();
            var outline = new Vector2[reader.ReadCount(8, MaxItems)];
            for (int k = 0; k < outline.Length; k++)
            {
                outline[k] = reader.ReadVector2();
            }

            // The outline varies in length and lies in the middle of the record, so the fields up
            // to it are read into locals first; box centre, size and yaw follow it and are read
            // here, in that order.
            world.WaterBodies.Add(new WaterBodyData(name, kind, surface, bed, outline, reader.ReadVector2(), reader.ReadVector2(), reader.ReadFinite()));
        }

        int channels = reader.ReadCount(17, MaxItems);
        for (int i = 0; i < channels; i++)
        {
            string name = reader.ReadString();
            WaterBodyKind kind = (WaterBodyKind)Checked(reader.ReadByte(), (int)WaterBodyKind.Stream, nameof(WaterBodyKind));
            var points = new Vector3[reader.ReadCount(12, MaxItems)];
            for (int k = 0; k < points.Length; k++)
            {
                points[k] = reader.ReadVector3();
            }

            var halfWidths = new float[points.Length];
            reader.ReadSinglesInto(halfWidths);
            world.Channels.Add(new WaterChannelData(name, kind, points, halfWidths, reader.ReadFinite()));
        }
    }

    private static void WriteCaves(WorldData world, CacheWriter writer)
    {
        writer.Write(world.Caves.Count);
        foreach (CaveData cave in world.Caves)
        {
            writer.Write(cave.Name);
            writer.Write(cave.Center);
            writer.Write(cave.MouthYawDegrees);
            writer.Write(cave.Radius);
            writer.Write(cave.Height);
            writer.Write(cave.IsForBoss);
            writer.Write(cave.MinPlayerLevel);
            writer.Write(cave.PlayerSpawnPoint);
            writer.Write(cave.EscapeStartPoint);
            writer.Write(cave.EscapeEndPoint);
        }
    }

    private static void ReadCaves(WorldData world, CacheReader reader)
    {
        int caves = reader.ReadCount(61, MaxItems);
        for (int i = 0; i < caves; i++)
        {
            // The constructor takes the first seven fields in the order WriteCaves put them out,
            // and the initializer then takes the three points.
            var cave = new CaveData(reader.ReadString(), reader.ReadVector3(), reader.ReadFinite(), reader.ReadFinite(), reader.ReadFinite(), reader.ReadBoolean(), reader.ReadInt32())
            {
                PlayerSpawnPoint = reader.ReadVector3(),
                EscapeStartPoint = reader.ReadVector3(),
                EscapeEndPoint = reader.ReadVector3(),
            };
            world.Caves.Add(cave);
        }
    }

    /// <summary>
    /// A world without an arena costs only the false flag; ReadBossZone then returns null without
    /// reading further.
    /// </summary>
    private static void WriteBossZone(BossZoneData? zone, CacheWriter writer)
    {
        writer.Write(zone != null);
        if (zone == null)
        {
            return;
        }

        writer.Write(zone.Center);
        writer.Write(zone.Radius);
        writer.Write(zone.BossSpawnPoint);
        writer.Write(zone.BossSpawnYawDegrees);
        writer.Write(zone.BossDeathPoint);
        WritePoints(zone.ConvoyPoints, writer);
        WritePoints(zone.Entrances, writer);
    }

    private static BossZoneData? ReadBossZone(CacheReader reader)
    {
        if (!reader.ReadBoolean())
        {
            return null;
        }

        var zone = new BossZoneData(reader.ReadVector3(), reader.ReadFinite())
        {
            BossSpawnPoint = reader.ReadVector3(),
            BossSpawnYawDegrees = reader.ReadFinite(),
            BossDeathPoint = reader.ReadVector3(),
        };
        // Convoy points come before entrances, as in WriteBossZone. Both lists have the same form,
        // so swapping the calls would mix them up without any error.
        ReadPoints(zone.ConvoyPoints, reader);
        ReadPoints(zone.Entrances, reader);
        return zone;
    }

    private static void WritePoints(List<Vector3> points, CacheWriter writer)
    {
        writer.Write(points.Count);
        foreach (Vector3 point in points)
        {
            writer.Write(point);
        }
    }

    /// <summary>
    /// Adds to the list without clearing it, so it is meant for the lists of a newly made zone.
    /// </summary>
    private static void ReadPoints(List<Vector3> into, CacheReader reader)
    {
        int count = reader.ReadCount(12, MaxItems);
        for (int i = 0; i < count; i++)
        {
            into.Add(reader.ReadVector3());
        }
    }

    /// <summary>
    /// Written as "greater than zero or throw", so NaN fails too, since every comparison with it is
    /// false.
    /// </summary>
    private static float Positive(float value) => value > 0f ? value : throw new InvalidDataException("A size is not positive.");

    /// <summary>
    /// A byte cannot be negative, so only the upper end is tested. The caller names the enum's
    /// highest member as the limit; a member added above it would be written without complaint but
    /// refused on reading until the callers name the new one.
    /// </summary>
    private static byte Checked(byte value, int last, string kind)
        => value <= last ? value : throw new InvalidDataException($"{value} is not a {kind}.");
}
