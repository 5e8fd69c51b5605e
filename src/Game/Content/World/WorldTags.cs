namespace Howlwood.Game.Content;

/// <summary>The object tags the world gives its ground, water and markers.</summary>
public static class WorldTags
{
    /// <summary>Grass, earth and rock: ordinary ground.</summary>
    public const string Terrain = "Terrain";

    /// <summary>Sandy shores.</summary>
    public const string Sand = "Sand";

    /// <summary>Water volumes (a wolf walking on water stands on these).</summary>
    public const string Water = "Water";

    /// <summary>Boulders and the rocky slopes under cliffs: the wolf slides down their steep parts.</summary>
    public const string Rock = "Rock";

    /// <summary>The marshy ground and water of swamps: slow going.</summary>
    public const string Swamp = "Swamp";

    /// <summary>Tree trunks.</summary>
    public const string Trunk = "Trunk";

    public static string ForGround(GroundKind kind) => kind == GroundKind.Sand ? Sand : Terrain;
}
