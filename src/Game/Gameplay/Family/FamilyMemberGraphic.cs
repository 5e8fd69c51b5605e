/*
 * Feeds the shared nav-agent graphic base with one family member's parts and tuning, and picks
 * which of its two models is shown. The overrides read through the cached FamilyMember on each
 * access, falling back to a fixed value or null when the member or a manager is missing. The first
 * initialization stores the cub's mesh and material, subscribes to the static stage and skin
 * events, then calls SelectModel, which ends in UpdateSkin. After that, a stage change reruns the
 * whole selection, while a skin change only redresses the member whose record it names.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// A family member's visible body on the ground: the adult model for a grown child and the spouse,
/// the cub model otherwise, kept on the ground and turned with the agent. Cubs always wear the cub
/// look; a skin shows on adults only.
/// </summary>
public class FamilyMemberGraphic : NavAgentGraphic
{
    public float groundingLerp = 4f;
    public bool align = true;
    public bool alignOnlyPitch = true;
    public float alignLerp = 8f;
    public float maxAlignAngle = 10f;

    private readonly Timer updateGroundDataTimer = new(0.2f, Timer.StartState.Expired);
    private FamilyMember? familyMember;
    /// <summary>
    /// Taken from the cub renderer at first initialization; while either is null, UpdateSkin leaves
    /// that part of the renderer as it is.
    /// </summary>
    private Mesh? cubMesh;
    private Material? cubMaterial;

    public FamilyMember? FamilyMember => familyMember ? familyMember : familyMember = GetComponent<FamilyMember>();

    public GameObject? WolfAdultGO => FamilyMember?.WolfAdultGO;

    public GameObject? WolfCubGO => FamilyMember?.WolfCubGO;

    protected override bool IsVisible => true;

    protected override MeshRenderer? MeshRenderer => FamilyMember?.MeshRenderer;

    protected override bool Align => align;

    protected override float AlignLerp => alignLerp;

    protected override float MaxAlignAngle => maxAlignAngle;

    protected override bool AlignOnlyPitch => alignOnlyPitch;

    protected override float RotationSpeed => Manager<FamilyManager>.InstanceOrNull?.GraphicRotationSpeed ?? 200f;

    /// <summary>
    /// Without a player manager the mask is 0, which selects no layer.
    /// </summary>
    protected override int ColliderLayerMask => Manager<PlayerManager>.InstanceOrNull?.ColliderLayerMask ?? 0;

    protected override Timer UpdateGroundDataTimer => updateGroundDataTimer;

    protected override float GroundingLerp => groundingLerp;

    protected override WaterFinder? WaterFinder => FamilyMember?.WaterFinder;

    protected override GameObject? GraphicGO => FamilyMember?.GraphicGO;

    protected override NavMeshAgent? NavMeshAgent => FamilyMember?.NavMeshAgent;

    /// <summary>
    /// A member without a damage taker counts as alive.
    /// </summary>
    protected override DamageTaker.LifeState CurLifeState => FamilyMember?.DamageTaker?.CurLifeState ?? DamageTaker.LifeState.Alive;

    protected override bool IsTraversingNavLink => FamilyMember?.StateController?.IsTraversingNavLink ?? false;

    /// <summary>Shows the adult model exactly for an adult record and the cub model otherwise, then dresses it.</summary>
    public void SelectModel()
    {
        FamilyMember? member = FamilyMember;
        if (member == null)
        {
            return;
        }

        bool isAdult = member.IsAdult;
        GameObject? adult = member.WolfAdultGO;
        GameObject? cub = member.WolfCubGO;
        if (adult != null && adult.ActiveSelf != isAdult)
        {
            adult.SetActive(isAdult);
        }

        // Equality is the mismatch here: for an adult, an active cub (true == true) is switched
        // off; for a child, an inactive cub (false == false) is switched on.
        if (cub != null && cub.ActiveSelf == isAdult)
        {
            cub.SetActive(!isAdult);
        }

        UpdateSkin();
    }

    /// <summary>A cub gets the cub mesh and material back; an adult wears its record's skin's coat.</summary>
    public void UpdateSkin()
    {
        FamilyMember? member = FamilyMember;
        MeshRenderer? renderer = member?.MeshRenderer;
        // An adult lacking a skin or a rig falls through to the next check, which returns on
        // IsAdult, so its present look stays.
        if (member != null && member.IsAdult && member.SaveData?.CurSkin is { } skin && member.WolfAdultGO?.GetComponent<CreatureRig>() is { } rig)
        {
            WolfCoat.Dress(rig, WolfCoat.LookOf(skin));
            return;
        }

        // The renderer must be the cub's own, or the cub mesh would be put on another model.
        if (member == null || renderer == null || member.IsAdult || !ReferenceEquals(renderer, member.CubRenderer))
        {
            return;
        }

        if (cubMesh != null && !ReferenceEquals(renderer.Mesh, cubMesh))
        {
            renderer.Mesh = cubMesh;
        }

        if (cubMaterial != null && !ReferenceEquals(renderer.SharedMaterial, cubMaterial))
        {
            renderer.SharedMaterial = cubMaterial;
        }
    }

    protected override void OnGraphicInitialize(bool isFirstInitialization)
    {
        // Later initializations stop here, so the stored cub look is not overwritten by whatever
        // the renderer wears by then, and Subscribe is not called again.
        if (!isFirstInitialization)
        {
            return;
        }

        MeshRenderer? cubRenderer = FamilyMember?.CubRenderer;
        cubMesh = cubRenderer?.Mesh;
        cubMaterial = cubRenderer?.SharedMaterial;
        Subscribe(AddHandlers, RemoveHandlers);

        // Must follow the capture above, since UpdateSkin reads both stored fields.
        SelectModel();
    }

    protected override void OnGraphicDestroy()
    {
        Unsubscribe(RemoveHandlers);
    }

    // Any record's stage change: each member simply re-checks its own.
    private void OnStageChanged(FamilyManager.FamilyMemberData familyMemberData) => SelectModel();

    private void OnSkinChanged(object? sender, SkinManager.SkinChangedEventArgs e)
    {
        // The event reports any owner's change, so the record is matched by reference, not by
        // equal content.
        if (ReferenceEquals(e.skinOwner, FamilyMember?.SaveData))
        {
            UpdateSkin();
        }
    }

    private void AddHandlers()
    {
        FamilyManager.StageChanged += OnStageChanged;
        SkinManager.SkinChanged += OnSkinChanged;
    }

    private void RemoveHandlers()
    {
        FamilyManager.StageChanged -= OnStageChanged;
        SkinManager.SkinChanged -= OnSkinChanged;
    }
}
