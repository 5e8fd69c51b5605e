using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Carries one item in the wolf's mouth and puts it down in front of it.</summary>
public class PlayerItemPicker : ActorPicker
{
    private Player? player;

    protected override Transform PickSlot => Owner?.PickSlot ?? Transform;

    protected override Holder ItemHolder => Owner?.Holder ?? GetComponent<Holder>()!;

    protected override Quaternion Rotation => Owner?.Movement?.Rotation ?? Transform.Rotation;

    protected override Vector3 Forward => Owner?.Movement?.Forward ?? Transform.Forward;

    protected override Vector3 DropSourcePosition => PickSlot.Position;

    protected override Vector3 DropDirection => -Vector3.UnitY;

    protected override Vector3 LowestDropPosition => Owner?.LowestDropPosition?.Position ?? (Transform.Position - Vector3.UnitY);

    protected override int DropSurfaceLayerMask => PlayerManager.InstanceOrNull?.ColliderLayerMask ?? 0;

    private Player? Owner => player ? player : player = GetComponent<Player>();

    protected override void OnPick()
    {
    }

    protected override void OnDrop(Item droppedItem)
    {
    }
}
