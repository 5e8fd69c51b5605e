/*
 * Stores a baked mesh as its settings, grid origin and size, per-tile height base and step, height
 * codes and area bytes, and restores it from them. The writer and the reader go through these
 * values in the same order, so a change to one needs the same change in the other. Tiles, portals,
 * links, regions and bounds are not stored: reading checks the rasters and then has
 * NavMeshBuilder.Finish derive them again.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Navigation;

// The baked rasters to and from a cache file; the rest of the mesh is rebuilt from them.
public sealed partial class NavMeshData
{
    /// <summary>Areas are bit positions of a 32-bit mask.</summary>
    private const int AreaLimit = 32;

    /// <summary>Writes the settings and the rasters as baked (carving left out).</summary>
    public void WriteRasters(CacheWriter writer)
    {
        writer.Write(BuildSettings.CellSize);
        writer.Write(BuildSettings.AgentRadius);
        writer.Write(BuildSettings.AgentHeight);
        writer.Write(BuildSettings.MaxSlope);
        writer.Write(BuildSettings.StepHeight);
        writer.Write(BuildSettings.TileSize);
        writer.Write(OriginX);
        writer.Write(OriginZ);
        writer.Write(Width);
        writer.Write(Depth);
        writer.WriteArray(tileHeightBase);
        writer.WriteArray(tileHeightStep);
        writer.WriteArray(HeightCodes);
        // A tile has BaseAreas set while carving is cut into its cells; if no tile has, Areas
        // still equals the bake and is written without a copy.
        bool isCarved = false;
        for (int t = 0; t < Tiles.Length; t++)
        {
            isCarved |= Tiles[t].BaseAreas != null;
        }

        if (!isCarved)
        {
            writer.WriteArray(Areas);
            return;
        }

        // Gathered in a separate array so that the live Areas keep their carving.
        var baked = new byte[Areas.Length];
        for (int t = 0; t < Tiles.Length; t++)
        {
            NavTileBuilder.CopyBakedAreas(this, Tiles[t], baked);
        }

        writer.WriteArray(baked);
    }

    /// <summary>
    /// Reads what <see cref="WriteRasters"/> wrote and rebuilds the mesh with
    /// <paramref name="links"/> baked in. Throws <see cref="InvalidDataException"/> on a damaged file.
    /// </summary>
    public static NavMeshData ReadRasters(CacheReader reader, List<NavMeshLinkData> links)
    {
        var settings = new NavMeshBuildSettings
        {
            CellSize = reader.ReadFinite(),
            AgentRadius = reader.ReadFinite(),
            AgentHeight = reader.ReadFinite(),
            MaxSlope = reader.ReadFinite(),
            StepHeight = reader.ReadFinite(),
            TileSize = reader.ReadInt32(8, 255),
        };
        float originX = reader.ReadFinite();
        float originZ = reader.ReadFinite();
        int width = reader.ReadInt32(1, 1 << 15);
        int depth = reader.ReadInt32(1, 1 << 15);
        // Each cell takes three bytes, two of height code and one of area. The product is taken as
        // long because 32768 x 32768 x 3 exceeds an int.
        if ((long)width * depth * 3 > reader.Remaining)
        {
            throw new InvalidDataException("The navigation rasters do not fit the file.");
        }

        // A cell size of 0.005 would be replaced by 0.5 and stretch the stored grid, so a changed
        // value is refused here. Other settings are corrected silently, such as a slope of 95 to
        // 89.
        NavMeshBuildSettings clean = settings.Sanitized();
        if (clean.CellSize != settings.CellSize || clean.TileSize != settings.TileSize)
        {
            throw new InvalidDataException("The navigation settings are out of range.");
        }

        var data = new NavMeshData(clean, originX, originZ, width, depth);
        reader.ReadSinglesInto(data.tileHeightBase);
        reader.ReadSinglesInto(data.tileHeightStep);
        for (int t = 0; t < data.Tiles.Length; t++)
        {
            if (!float.IsFinite(data.tileHeightBase[t]) || !(data.tileHeightStep[t] >= 0f) || !float.IsFinite(data.tileHeightStep[t]))
            {
                throw new InvalidDataException("A navigation tile has no valid height range.");
            }
        }

        reader.ReadUInt16sInto(data.HeightCodes);
        reader.ReadBytesInto(data.Areas);
        byte[] areas = data.Areas;
        for (int i = 0; i < areas.Length; i++)
        {
            // Valid areas are 0 to 31, plus the Blocked marker.
            if (areas[i] >= AreaLimit && areas[i] != Blocked)
            {
                throw new InvalidDataException($"A navigation cell has area {areas[i]}.");
            }
        }

        // Runs last because it builds from the filled rasters; it passes no carving footprints, so
        // the mesh starts uncarved.
        NavMeshBuilder.Finish(data, links);
        return data;
    }
}
