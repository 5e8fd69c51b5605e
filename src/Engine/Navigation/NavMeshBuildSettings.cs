namespace Howlwood.Engine.Navigation;

/// <summary>Parameters of a bake: grid resolution, the agent it is baked for and the tile size.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Edge of one grid cell in metres.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Walkable cells keep this clearance from anything blocked.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Height of the free band above the surface that obstacles must leave open.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Steepest walkable ground, degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Obstacles lower than this, and height jumps between neighbouring cells up to it, are stepped over.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Tile edge in cells (8-255); a run-time rebuild redoes whole tiles.</summary>
    public int TileSize { get; set; } = 64;

    public NavMeshBuildSettings Clone() => (NavMeshBuildSettings)MemberwiseClone();

    /// <summary>A copy with every value brought into its valid range.</summary>
    internal NavMeshBuildSettings Sanitized()
    {
        NavMeshBuildSettings copy = Clone();
        copy.CellSize = float.IsFinite(CellSize) && CellSize > 0.01f ? CellSize : 0.5f;
        copy.AgentRadius = float.IsFinite(AgentRadius) && AgentRadius >= 0f ? AgentRadius : 0.5f;
        copy.AgentHeight = float.IsFinite(AgentHeight) && AgentHeight > 0f ? AgentHeight : 2f;
        copy.MaxSlope = float.IsFinite(MaxSlope) ? Math.Clamp(MaxSlope, 0f, 89f) : 45f;
        copy.StepHeight = float.IsFinite(StepHeight) && StepHeight >= 0f ? StepHeight : 0.4f;
        copy.TileSize = Math.Clamp(TileSize, 8, 255);
        return copy;
    }
}
