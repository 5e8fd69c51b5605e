/*
 * Stands in for a food source whose portions and active flag are plain fields, so a test sets the
 * amount without graphics or state-change effects getting in the way.
 */
using System.Numerics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Items;

/// <summary>A food source with portions set by the test; its pieces are <see cref="Piece"/> when one is given.</summary>
internal sealed class TestFoodSource : FoodSource
{
    private int amount;
    private bool isActive;

    public Food? Piece { get; set; }

    /// <summary>
    /// Throws until Piece is set, so a test that needs pieces must give one first.
    /// </summary>
    public override Food TemplateFood => Piece ?? throw new NotSupportedException();

    public override GraphicSwitcher? Switcher => null;

    public override int CurFoodAmount { get => amount; protected set => amount = value; }

    public override bool IsActive { get => isActive; protected set => isActive = value; }

    public override Vector3 Position => Transform.Position;

    public override Vector3 Center => Transform.Position;

    public override float Health => 5f;

    public override float Experience => 5f;

    public override ItemTypeId Id => ItemTypeId.Berries;

    public override MeshRenderer? MeshRenderer => null;

    public void SetAmount(int value) => amount = value;

    protected override void OnChangeActiveState()
    {
    }

    /// <summary>
    /// Slots follow the portions: SetAmount(3) gives three, SetAmount(0) none.
    /// </summary>
    protected override int HoldSlotsTotal() => amount;
}
