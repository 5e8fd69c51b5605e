using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>A family member's water probe: tested where its model is, swimming as deep as its swim joint.</summary>
public class FamilyMemberWaterFinder : WaterFinder
{
    private FamilyMember? familyMember;

    public FamilyMember? FamilyMember => familyMember ? familyMember : familyMember = GetComponent<FamilyMember>();

    public override Vector3 Position => FamilyMember?.GraphicGO is { } graphic ? graphic.Transform.Position : Transform.Position;

    protected override bool IsVisible => true;

    protected override int WaterLayerMask => Manager<PlayerManager>.InstanceOrNull?.WaterLayerMask ?? 0;

    protected override Transform? SwimJoint => FamilyMember?.SwimJoint;
}
