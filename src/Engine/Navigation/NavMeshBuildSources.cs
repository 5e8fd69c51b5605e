namespace Howlwood.Engine.Navigation;

/// <summary>What a bake reads: ground heights, solid obstacles, area volumes and off-mesh links.</summary>
public sealed class NavMeshBuildSources
{
    /// <summary>Ground heights; flat ground at y = 0 when absent.</summary>
    public NavMeshHeightField? HeightField { get; set; }

    public List<NavMeshBuildObstacle> Obstacles { get; } = new();

    /// <summary>Applied in order; a later volume overrides an earlier one where they overlap.</summary>
    public List<NavMeshAreaVolume> AreaVolumes { get; } = new();

    /// <summary>Links baked into the mesh.</summary>
    public List<NavMeshLinkData> Links { get; } = new();
}
