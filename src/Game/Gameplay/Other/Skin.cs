using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// A coat for the wolf: its colours and a size factor. Its object's name is its id in saves,
/// family records and texts. Some coats are owned from the start; the others are bought with gems.
/// </summary>
public class Skin : Behaviour
{
    public bool isAcquiredByDefault;
    public int price = 200;
    public float scaleMult = 1f;

    /// <summary>The coat: the fur, the darker saddle along the back, and the belly.</summary>
    public Color furColor = new(0.55f, 0.56f, 0.58f, 1f);
    public Color backColor = new(0.36f, 0.37f, 0.40f, 1f);
    public Color bellyColor = new(0.82f, 0.80f, 0.76f, 1f);

    public string Id => GameObject.Name;

    public bool IsAcquired => SkinManager.InstanceOrNull is { } manager && manager.AcquiredSkins.Contains(this);

    /// <summary>The experience a purchase grants: the price scaled and rounded to the manager's step, at least one step for a priced skin.</summary>
    public float ExpBonus => SkinManager.ExpBonusOf(price, SkinManager.InstanceOrNull?.ExpBonusPriceMult ?? 1f, SkinManager.InstanceOrNull?.ExpBonusRounding ?? 50f);
}
