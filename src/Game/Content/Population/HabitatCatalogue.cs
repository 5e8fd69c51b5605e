using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>The habitats of the map, one per habitat marker of the world, each a few patrol boxes around its marker.</summary>
public static class HabitatCatalogue
{
    /// <summary>A zone narrower than this along either ground axis cannot hold a stroll.</summary>
    public const float MinimumZoneWidth = 0.5f;

    private const float ZoneSize = 16f;
    private const float ZoneHeight = 2f;
    private const float SideZoneOffset = 9f;

    /// <summary>A centre box on the marker and two smaller ones to either side, turned with the marker.</summary>
    public static List<HabitatArea> FromMarkers(IEnumerable<SpawnMarkerData> markers)
    {
        var habitats = new List<HabitatArea>();
        foreach (SpawnMarkerData marker in markers)
        {
            if (marker.Kind != SpawnMarkerKind.Habitat)
            {
                continue;
            }

            Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, marker.YawDegrees * MathF.PI / 180f);
            Vector3 side = Vector3.Transform(Vector3.UnitX * SideZoneOffset, turn);
            var small = new Vector3(ZoneSize * 0.6f, ZoneHeight, ZoneSize * 0.6f);
            NPCPatrolZone[] zones =
            [
                new NPCPatrolZone(marker.Position, turn, new Vector3(ZoneSize, ZoneHeight, ZoneSize)),
                new NPCPatrolZone(marker.Position + side, turn, small),
                new NPCPatrolZone(marker.Position - side, turn, small),
            ];
            habitats.Add(new HabitatArea(marker.Habitat + " habitat " + habitats.Count, zones));
        }

        return habitats;
    }

    /// <summary>The habitats that can hold a squad; one without zones, or with a zone too narrow to stroll in, is logged and left out.</summary>
    public static List<HabitatArea> Validate(IEnumerable<HabitatArea> habitats)
    {
        var usable = new List<HabitatArea>();
        foreach (HabitatArea habitat in habitats)
        {
            string? problem = habitat.PatrolZones.Count == 0 ? "has no patrol zones" : null;
            for (int i = 0; i < habitat.PatrolZones.Count && problem == null; i++)
            {
                Vector3 scale = habitat.PatrolZones[i].Scale;
                if (!(Math.Abs(scale.X) >= MinimumZoneWidth) || !(Math.Abs(scale.Z) >= MinimumZoneWidth))
                {
                    problem = "has a patrol zone of near-zero width";
                }
            }

            if (problem != null)
            {
                Log.Error("Habitat " + habitat.Name + " " + problem + "; it is left out");
                continue;
            }

            usable.Add(habitat);
        }

        return usable;
    }
}
