using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game;

/// <summary>A wolf standing in the menu scene for the player or a family member.</summary>
public class MenuWolf : Behaviour
{
    /// <summary>The family member this wolf shows; null for the player's wolf.</summary>
    public FamilyManager.FamilyMemberData? FamilyMemberData { get; private set; }

    /// <summary>The wolf's mesh renderer.</summary>
    public MeshRenderer? Renderer { get; private set; }

    protected override void Awake() => Renderer = GetComponentInChildren<MeshRenderer>(true);
}
