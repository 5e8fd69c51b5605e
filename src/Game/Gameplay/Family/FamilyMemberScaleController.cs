using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Sizes the member by its stage and its progress through it: a growing child grows a little with every gain.</summary>
public class FamilyMemberScaleController : Behaviour, IInitializable
{
    private FamilyMember? familyMember;

    public FamilyMember? FamilyMember => familyMember ? familyMember : familyMember = GetComponent<FamilyMember>();

    /// <summary>The player model's default scale; a member of scale factor 1 is the wolf's size.</summary>
    public static Vector3 DefaultScale => PlayerSpawner.Player?.Graphic?.DefaultScale ?? Vector3.One;

    /// <summary>The size factor of the skin the record wears.</summary>
    public float ScaleMultFromSkin => FamilyMember?.SaveData?.CurSkin?.scaleMult ?? 1f;

    /// <summary>The stage's scale moved toward the next stage's by the experience gathered in the stage.</summary>
    public float CurScaleMultiplier => ScaleMultFromSkin * (FamilyMember?.SaveData?.ScaleMult ?? 1f);

    public void UpdateScale() => Transform.LocalScale = DefaultScale * CurScaleMultiplier;

    public void Initialize()
    {
        UpdateScale();
        Subscribe(AddHandlers, RemoveHandlers);
    }

    private void OnExperienceReceived(FamilyManager.FamilyMemberData data, float experience, float percent) => UpdateScale();

    private void OnStageChanged(FamilyManager.FamilyMemberData data) => UpdateScale();

    // A coat of another size fits at once, not at the member's next spawn.
    private void OnSkinChanged(object? sender, SkinManager.SkinChangedEventArgs e)
    {
        if (ReferenceEquals(e.skinOwner, FamilyMember?.SaveData))
        {
            UpdateScale();
        }
    }

    private void AddHandlers()
    {
        FamilyManager.ExperienceReceived += OnExperienceReceived;
        FamilyManager.StageChanged += OnStageChanged;
        SkinManager.SkinChanged += OnSkinChanged;
    }

    private void RemoveHandlers()
    {
        FamilyManager.ExperienceReceived -= OnExperienceReceived;
        FamilyManager.StageChanged -= OnStageChanged;
        SkinManager.SkinChanged -= OnSkinChanged;
    }
}
