/*
 * Drives a creature's visible model through repeated lives. The base class does the grounding,
 * tilting and turning, and calls back here for its settings, the dressing at each spawn and the
 * rotation. Initialize lets the base dress and place the model before Initialized is raised;
 * Release ends the life-state subscription but keeps the gathered renderers, materials and scale
 * for the next spawn. When the damage taker reports Dying, OnChangeLifeState fixes a start and an
 * end rotation and restarts a timer, and UpdateRotation then blends between the two instead of
 * following the agent.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// A creature's model on the ground: dressed for its scheme (skin and size) at every spawn, turned
/// with the agent, and laid down along the ground when it dies; an enemy's corpse greys out.
/// </summary>
public class NPCGraphic : NavAgentGraphic, IReleasable
{
    private readonly DamageTaker.ChangeLifeStateHandler onChangeLifeState;

    // Handlers made once: a method group converted at each subscription allocates a delegate.
    public NPCGraphic()
    {
        onChangeLifeState = OnChangeLifeState;
    }

    /// <summary>The colour property a dying enemy's material takes.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>
    /// A rate per second that the base multiplies by the frame time: at 0.02 s, 4 closes 0.08 of
    /// the remaining height gap. alignLerp works the same way on the tilt.
    /// </summary>
    public float groundingLerp = 4f;
    public bool align = true;
    public bool alignOnlyPitch = true;
    public float alignLerp = 0.1f;
    public float maxAlignAngle = 10f;

    private static readonly Color DefaultDeathEmissionColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Starts expired, so the first visible update off a link refreshes the ground data without
    /// waiting out the period.
    /// </summary>
    private readonly Timer updateGroundDataTimer = new(0.2f, Timer.StartState.Expired);
    private readonly Timer dieAlignTimer = new(0.5f, Timer.StartState.Full);
    private readonly List<MeshRenderer> renderers = new();
    /// <summary>
    /// Parallel to renderers: index i holds the material renderer i wore before it was first
    /// dressed.
    /// </summary>
    private readonly List<Material?> defaultMaterials = new();
    private Quaternion startDyingRotation = Quaternion.Identity;
    private Quaternion endDyingRotation = Quaternion.Identity;
    private Material? dyingMaterial;
    private double prevTime;
    private NPC? npc;
    /// <summary>
    /// The taker actually subscribed to, kept so that the handler is removed from that same object.
    /// </summary>
    private DamageTaker? subscribedTaker;

    /// <summary>Raised at the end of every initialisation.</summary>
    public event Action? Initialized;

    public NPC? Npc => npc ? npc : npc = GetComponent<NPC>();

    /// <summary>The template's local scale, remembered at the first initialisation.</summary>
    public Vector3 DefaultScale { get; private set; } = Vector3.One;

    public Color DeathEmissionColor => Manager<EnemyManager>.InstanceOrNull?.deathEmissionColor ?? DefaultDeathEmissionColor;

    /// <summary>The model's renderers, gathered at the first initialisation.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    protected override bool IsVisible => Npc != null && Npc.IsVisible;

    protected override MeshRenderer? MeshRenderer => Npc?.MeshRenderer;

    protected override bool Align => align;

    protected override float AlignLerp => alignLerp;

    protected override float MaxAlignAngle => maxAlignAngle;

    protected override bool AlignOnlyPitch => alignOnlyPitch;

    protected override float RotationSpeed
    {
        // The base reads this at each turn of the living model, so a change of combat state shows
        // at once, but copies it to the agent's AngularSpeed only at initialisation.
        get
        {
            NPCManager? tuning = Manager<NPCManager>.InstanceOrNull;
            if (tuning == null)
            {
                return 230f;
            }

            Squad? squad = Npc?.Squad;
            bool isFighting = squad != null && squad.IsInCombat && squad.AliveMembers.Count > 0;
            return isFighting ? tuning.RotationSpeedFight : tuning.RotationSpeed;
        }
    }

    protected override int ColliderLayerMask => Manager<PlayerManager>.InstanceOrNull?.ColliderLayerMask ?? 0;

    protected override Timer UpdateGroundDataTimer => updateGroundDataTimer;

    protected override float GroundingLerp => groundingLerp;

    protected override WaterFinder? WaterFinder => Npc?.WaterFinder;

    protected override GameObject? GraphicGO => Npc?.GraphicGO;

    protected override NavMeshAgent? NavMeshAgent => Npc?.NavMeshAgent;

    protected override DamageTaker.LifeState CurLifeState => Npc?.CurLifeState ?? DamageTaker.LifeState.Alive;

    protected override bool IsTraversingNavLink => Npc?.StateController?.IsTraversingNavLink ?? false;

    public override void Initialize()
    {
        // Must come first: it sets IsInitialized, without which NPCController's handler of
        // Initialized refuses to record the template radius.
        base.Initialize();
        Initialized?.Invoke();
    }

    public void Release()
    {
        LeaveLifeState();
        ClearInitialized();
    }

    protected override void OnGraphicInitialize(bool isFirstInitialization)
    {
        NPC? self = Npc;
        if (isFirstInitialization)
        {
            GameObject root = self?.GraphicGO ?? GameObject;
            root.GetComponentsInChildren(true, renderers);
            for (int i = 0; i < renderers.Count; i++)
            {
                defaultMaterials.Add(renderers[i].SharedMaterial);
            }

            DefaultScale = Transform.LocalScale;
        }

        // A body that died last time was forced to full detail; this life switches by distance again.
        LevelOfDetail?.ReleaseForcedLevel();

        // The base calls UpdateRotation right after this method; a stale time from the previous
        // life would give it a huge step.
        prevTime = Time.GameTime;
        Material? skin = self?.Material;
        for (int i = 0; i < renderers.Count; i++)
        {
            // Dressing every renderer again also takes off the grey material of an earlier death.
            renderers[i].SharedMaterial = skin ?? defaultMaterials[i];
        }

        dyingMaterial = null;
        // Scaled from the remembered template, not the current scale, so spawns don't compound:
        // 1.5 twice stays 1.5, not 2.25.
        Transform.LocalScale = DefaultScale * (self?.ScaleMult ?? 1f);
        // Guards against a second subscription when Initialize runs again without a Release
        // between.
        LeaveLifeState();
        subscribedTaker = self?.DamageTaker;
        if (subscribedTaker != null)
        {
            subscribedTaker.changeLifeStateEvent += onChangeLifeState;
        }
    }

    protected override void OnGraphicDestroy() => LeaveLifeState();

    protected override void Update()
    {
        base.Update();
        // Checked even when the base returned early, because the model was hidden or time stood
        // still.
        ILevelOfDetail? lod = LevelOfDetail;
        if (lod != null && CurLifeState == DamageTaker.LifeState.Dying && lod.CurrentLevel != 0)
        {
            lod.ForceLevel(0);
        }
    }

    protected override void UpdateRotation(float alignLerp, bool instantHorRot)
    {
        double now = Time.GameTime;
        if (CurLifeState != DamageTaker.LifeState.Alive)
        {
            // The base skips hidden frames, so elapsed game time is used rather than the frame
            // time: after 0.2 s unseen, the next tick advances the 0.5 s fall by all of it.
            dieAlignTimer.Tick((float)(now - prevTime));
            GameObject? graphic = GraphicGO;
            if (graphic != null)
            {
                graphic.Transform.Rotation = Quaternions.Slerp(startDyingRotation, endDyingRotation, dieAlignTimer.TimePassedNormalized);
                PrevRotation = graphic.Transform.Rotation;
            }
        }
        else
        {
            base.UpdateRotation(alignLerp, instantHorRot);
        }

        // Kept current while alive too, so the first tick after death doesn't count the time
        // lived.
        prevTime = now;
    }

    private void OnChangeLifeState(DamageTaker damageTaker, DamageTaker.LifeState lifeState)
    {
        if (lifeState != DamageTaker.LifeState.Dying)
        {
            return;
        }

        NPC? self = Npc;
        // Allies keep their skin when they die, yet still go through the laying down below.
        if (self != null && self.IsEnemy && renderers.Count > 0)
        {
            // One material of the corpse's own, so the rest of the herd keeps its colour.
            Material? source = renderers[0].SharedMaterial;
            if (source != null)
            {
                dyingMaterial = source.Clone();
                dyingMaterial.Color = DeathEmissionColor;
                dyingMaterial.SetColor(ColorProperty, DeathEmissionColor);
                for (int i = 0; i < renderers.Count; i++)
                {
                    renderers[i].SharedMaterial = dyingMaterial;
                }
            }
        }

        GameObject? graphic = GraphicGO;
        startDyingRotation = graphic != null ? graphic.Transform.Rotation : Quaternion.Identity;
        // The huge share is clamped to 1, giving the whole tilt at once, roll included whatever
        // alignOnlyPitch says. The ground normal is already limited to maxAlignAngle, and in water
        // the target is upright.
        endDyingRotation = GetAlignRot(false, float.MaxValue) * TargetHorRotation;
        dieAlignTimer.Restart();
    }

    private void LeaveLifeState()
    {
        if (subscribedTaker != null)
        {
            subscribedTaker.changeLifeStateEvent -= onChangeLifeState;
            subscribedTaker = null;
        }
    }
}
