using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// One wolf of the menu glade, standing for the player or for one family record: the grown model in
/// the shown skin's coat or, for a growing child, the cub model in its own look; sized like the
/// member in play; resting in its awake pose while the wolf is cheerful or skins are browsed, else asleep.
/// </summary>
public class MenuWolf : Behaviour
{
    public IdleAnimation adultAwakeAnimation = IdleAnimation.Stand;
    public IdleAnimation adultSleepAnimation = IdleAnimation.Sleep;
    public CubIdleAnimation cubAwakeAnimation = CubIdleAnimation.Stand;
    public CubIdleAnimation cubSleepAnimation = CubIdleAnimation.Sleep;
    public GameObject? wolfAdultGO;
    public GameObject? wolfCubGO;

    /// <summary>World scales of the templates' models: the player's, a grown member's and a cub's.</summary>
    public Vector3 playerTemplateScale = Vector3.One;
    public Vector3 adultTemplateScale = Vector3.One;
    public Vector3 cubTemplateScale = Vector3.One;

    private static readonly int idleTypeHash = Animator.StringToHash("IdleType");

    private bool isInitialized;
    private bool isSkinBrowsing;
    private Vector3 playerDefaultLossyScale = Vector3.One;
    private Vector3 adultWolfDefaultLossyScale = Vector3.One;
    private Vector3 cubDefaultLossyScale = Vector3.One;
    private CreatureLook? cubLook;

    /// <summary>Adult poses, numbered as the animator's "IdleType".</summary>
    public enum IdleAnimation
    {
        Stand = 0,
        LieBelly = 1,
        LieSide = 2,
        Sit = 3,
        Sleep = 4,
        SleepClew = 5,
    }

    /// <summary>Cub poses, numbered as the cub animator's "IdleType".</summary>
    public enum CubIdleAnimation
    {
        Stand = 0,
        Sit = 1,
        Sleep = 2,
    }

    /// <summary>The family member this wolf shows; null for the player's wolf.</summary>
    public FamilyManager.FamilyMemberData? FamilyMemberData { get; private set; }

    /// <summary>The body part of the shown model that tells whether it is drawn.</summary>
    public MeshRenderer? Renderer { get; private set; }

    public bool IsPlayer => FamilyMemberData == null;

    public bool IsFamilyMember => FamilyMemberData != null;

    public bool IsSkinBrowsing => isSkinBrowsing;

    /// <summary>The pose last played: an <see cref="IdleAnimation"/> or, on a cub, a <see cref="CubIdleAnimation"/>.</summary>
    public int PlayedPose { get; private set; } = -1;

    public bool IsAdultShown => wolfAdultGO != null && wolfAdultGO.ActiveSelf;

    public Skin? DressedSkin => FamilyMemberData != null ? FamilyMemberData.CurSkin : SkinManager.InstanceOrNull?.PlayerSkin;

    /// <summary>The browsed skin while this wolf's owner is browsed, else the skin it wears.</summary>
    public Skin? DisplayedSkin
    {
        get
        {
            SkinManager? skins = SkinManager.InstanceOrNull;
            if (skins != null && skins.BrowsedSkin.Owner is { } owner && ReferenceEquals(owner, Owner) && skins.BrowsedSkin.Skin != null)
            {
                return skins.BrowsedSkin.Skin;
            }

            return DressedSkin;
        }
    }

    /// <summary>The wolf is cheerful, or its pool is full, or it has no more levels to gain; so too before the buff has started.</summary>
    public static bool IsCheerful
    {
        get
        {
            if (!CheerfulBuff.IsInitialized || CheerfulBuff.Instance is not { } buff)
            {
                return true;
            }

            return buff.IsTurnedOn || buff.CurCheerful.NearlyEqual(buff.MaxCheerful) || (PlayerManager.InstanceOrNull?.IsMaxLevel ?? false);
        }
    }

    public bool IsAwake => IsCheerful || isSkinBrowsing;

    private ISkinOwner? Owner => FamilyMemberData != null ? FamilyMemberData : PlayerManager.InstanceOrNull;

    private bool IsAdultRecord => FamilyMemberData == null || FamilyMemberData.IsAdult;

    public void SpawnAsPlayer()
    {
        Initialize();
        SubscribeSpawn(false);
        SelectModel();
        UpdateScale();
        PlayAnimation();
    }

    public void SpawnAsFamilyMember(FamilyManager.FamilyMemberData? familyMember)
    {
        Initialize();
        FamilyMemberData = familyMember;
        SubscribeSpawn(true);
        SelectModel();
        UpdateScale();
        PlayAnimation();
    }

    public void Unspawn()
    {
        FamilyMemberData = null;
        if (!IsSubscribed(RemoveSpawnHandlers))
        {
            return;
        }

        Unsubscribe(RemoveSpawnHandlers);
        FamilyManager.ExperienceReceived -= OnExperienceReceived;
        FamilyManager.StageChanged -= OnStageChanged;
    }

    /// <summary>Shows the grown model for the player and a grown record, else the cub model.</summary>
    public void SelectModel()
    {
        bool isAdult = IsAdultRecord || wolfCubGO == null;
        wolfAdultGO?.SetActive(isAdult);
        wolfCubGO?.SetActive(!isAdult);
        GameObject? shown = isAdult ? wolfAdultGO : wolfCubGO;
        CreatureRig? rig = shown?.GetComponent<CreatureRig>();
        Renderer = rig != null ? rig.Chest.GameObject.GetComponent<MeshRenderer>() : shown?.GetComponentInChildren<MeshRenderer>(true);
        PlayAnimation();
        UpdateSkin();
    }

    /// <summary>A grown wolf wears the shown skin's coat; a cub keeps its own look.</summary>
    public void UpdateSkin()
    {
        if (!IsAdultRecord && wolfCubGO != null)
        {
            if (cubLook != null && wolfCubGO.GetComponent<CreatureRig>() is { } cubRig)
            {
                WolfCoat.Dress(cubRig, cubLook);
            }

            return;
        }

        Skin? skin = DisplayedSkin;
        if (skin != null && wolfAdultGO?.GetComponent<CreatureRig>() is { } rig)
        {
            CreatureLook look = WolfCoat.LookOf(skin);
            if (Renderer == null || !ReferenceEquals(Renderer.Mesh, WolfCoat.BodyMeshOf(look)))
            {
                WolfCoat.Dress(rig, look);
            }
        }

        UpdateScale();
    }

    /// <summary>World scale = the member's base size x its growth x the shown skin's factor.</summary>
    public void UpdateScale()
    {
        Vector3 baseScale = FamilyMemberData == null ? playerDefaultLossyScale : FamilyMemberData.IsAdult ? adultWolfDefaultLossyScale : cubDefaultLossyScale;
        if (FamilyMemberData != null)
        {
            baseScale *= FamilyMemberData.ScaleMult;
        }

        float skinMult = DisplayedSkin?.scaleMult ?? 1f;
        float lossy = Transform.LossyScale.X;
        float ratio = MathF.Abs(lossy) > 1e-6f ? Transform.LocalScale.X / lossy : 1f;
        Transform.LocalScale = baseScale * skinMult * ratio;
    }

    /// <summary>Sets the pose for the wolf's state and moves it on by a random while, so the pack does not breathe in step.</summary>
    public void PlayAnimation()
    {
        GameObject? model = wolfAdultGO != null && wolfAdultGO.ActiveSelf ? wolfAdultGO : wolfCubGO;
        Animator? animator = model?.GetComponent<Animator>();
        bool isAdult = ReferenceEquals(model, wolfAdultGO);
        bool isAwake = IsAwake;
        int pose = isAdult ? (int)(isAwake ? adultAwakeAnimation : adultSleepAnimation) : (int)(isAwake ? cubAwakeAnimation : cubSleepAnimation);
        PlayedPose = pose;
        if (animator == null)
        {
            return;
        }

        animator.SetFloat(idleTypeHash, pose);
        animator.Update(GameRandom.Range(1f, 10f));
    }

    protected override void OnEnable()
    {
        if (isInitialized)
        {
            PlayAnimation();
        }
    }

    protected override void Start() => Initialize();

    protected override void OnDestroy()
    {
        Unspawn();
        if (isInitialized)
        {
            CheerfulBuff.Initialized -= OnCheerfulInitialized;
            PlayerBuff.StateChanged -= OnBuffStateChanged;
            PlayerManager.LevelChanged -= OnLevelChanged;
        }
    }

    private void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        if (wolfCubGO?.GetComponent<CreatureRig>() is { } cubRig)
        {
            cubLook = cubRig.Look;
        }

        Vector3 own = Transform.LossyScale;
        float player = playerTemplateScale.Length();
        float ratio = player > 1e-6f ? 1f / player : 1f;
        playerDefaultLossyScale = own;
        adultWolfDefaultLossyScale = own * adultTemplateScale.Length() * ratio;
        cubDefaultLossyScale = own * cubTemplateScale.Length() * ratio;
        if (!CheerfulBuff.IsInitialized)
        {
            CheerfulBuff.Initialized += OnCheerfulInitialized;
        }

        PlayerBuff.StateChanged += OnBuffStateChanged;
        PlayerManager.LevelChanged += OnLevelChanged;
    }

    private void SubscribeSpawn(bool isFamilyMember)
    {
        Subscribe(AddSpawnHandlers, RemoveSpawnHandlers);
        FamilyManager.ExperienceReceived -= OnExperienceReceived;
        FamilyManager.StageChanged -= OnStageChanged;
        if (isFamilyMember)
        {
            FamilyManager.ExperienceReceived += OnExperienceReceived;
            FamilyManager.StageChanged += OnStageChanged;
        }
    }

    private void AddSpawnHandlers()
    {
        SkinManager.BrowsedSkinChanged += OnSkinShownChanged;
        SkinManager.BrowsedCharacterChanged += OnSkinShownChanged;
        Input.StartedSkinBrowsing += OnStartedSkinBrowsing;
        Input.EndedSkinBrowsing += OnEndedSkinBrowsing;
        SkinManager.SkinChanged += OnSkinChanged;
        SaveManager.LoadEnded += OnLoadEnded;
    }

    private void RemoveSpawnHandlers()
    {
        SkinManager.BrowsedSkinChanged -= OnSkinShownChanged;
        SkinManager.BrowsedCharacterChanged -= OnSkinShownChanged;
        Input.StartedSkinBrowsing -= OnStartedSkinBrowsing;
        Input.EndedSkinBrowsing -= OnEndedSkinBrowsing;
        SkinManager.SkinChanged -= OnSkinChanged;
        SaveManager.LoadEnded -= OnLoadEnded;
    }

    private void OnCheerfulInitialized(object? sender, EventArgs e) => PlayAnimation();


    private void OnBuffStateChanged(object? sender, EventArgs e)
    {
        if (sender is CheerfulBuff)
        {
            PlayAnimation();
        }
    }

    private void OnLevelChanged(object? sender, EventArgs e) => PlayAnimation();

    private void OnSkinShownChanged(object? sender, EventArgs e) => UpdateSkin();

    private void OnSkinChanged(object? sender, SkinManager.SkinChangedEventArgs e) => UpdateSkin();

    private void OnStartedSkinBrowsing(object? sender, EventArgs e)
    {
        isSkinBrowsing = true;
        PlayAnimation();
    }

    private void OnEndedSkinBrowsing(object? sender, EventArgs e)
    {
        isSkinBrowsing = false;
        PlayAnimation();
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e)
    {
        SelectModel();
        UpdateScale();
        PlayAnimation();
    }

    private void OnExperienceReceived(FamilyManager.FamilyMemberData record, float experience, float experiencePercent)
    {
        if (ReferenceEquals(record, FamilyMemberData))
        {
            UpdateScale();
        }
    }

    private void OnStageChanged(FamilyManager.FamilyMemberData record) => SelectModel();
}
