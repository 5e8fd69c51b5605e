using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A creature's water probe: tested at the model's position, swimming as deep as its swim joint.</summary>
public class NPCWaterFinder : WaterFinder
{
    private NPC? npc;

    public NPC? Npc => npc ? npc : npc = GetComponent<NPC>();

    public override Vector3 Position => Npc?.GraphicGO != null ? Npc.GraphicGO.Transform.Position : Transform.Position;

    protected override bool IsVisible => Npc != null && Npc.IsVisible;

    protected override int WaterLayerMask => Manager<PlayerManager>.InstanceOrNull?.WaterLayerMask ?? 0;

    protected override Transform? SwimJoint => Npc?.SwimJoint;
}
