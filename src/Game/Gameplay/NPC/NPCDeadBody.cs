using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// A creature's corpse: a pooled static body showing the mesh captured from its last pose. It lies
/// for a while, then sinks into the ground and goes back to the pool; out of view range it sinks at once.
/// </summary>
public class NPCDeadBody : Behaviour
{
    private const float DefaultGraphicRange = 90f;

    /// <summary>The child whose scale shows or hides the body.</summary>
    public GameObject? graphicGO;

    private readonly Timer disappearingTimer = new(2f, Timer.StartState.Full);
    private MeshRenderer? meshRenderer;
    private CapsuleCollider? trigger;
    private Timer lifeTimer = new(60f, Timer.StartState.Full);
    private ScaleSwitcher? switcher;
    private Action<NPCDeadBody>? unspawnCallback;
    private Vector3 spawnPosition;
    private float sinkDepth;

    public bool IsDisappearingStarted { get; private set; }

    public MeshRenderer? MeshRenderer => meshRenderer ? meshRenderer : meshRenderer = GetComponentInChildren<MeshRenderer>(true);

    public CapsuleCollider? Trigger => trigger ? trigger : trigger = GetComponent<CapsuleCollider>();

    public Timer LifeTimer => lifeTimer;

    public Timer DisappearingTimer => disappearingTimer;

    /// <summary>Where the body was placed.</summary>
    public Vector3 SpawnPosition => spawnPosition;

    public ScaleSwitcher Switcher => switcher ??= new ScaleSwitcher(new ScaleSwitcher.InitializeArgs(
        () => Manager<NPCManager>.InstanceOrNull?.GraphicRange ?? DefaultGraphicRange,
        Manager<FoodManager>.InstanceOrNull?.ScaleEffectDuration ?? 0.5f,
        0f,
        () => Transform.Position,
        () => 1f,
        graphicGO ?? GameObject));

    /// <summary>Lays the body down showing <paramref name="mesh"/> in the creature's current material.</summary>
    public void Spawn(NPC npc, Mesh mesh, bool isBoss, Action<NPCDeadBody>? unspawnCallback)
    {
        this.unspawnCallback = unspawnCallback;
        MeshRenderer? renderer = MeshRenderer;
        if (renderer != null)
        {
            renderer.Mesh = mesh;
            renderer.SharedMaterial = npc.MeshRenderer?.SharedMaterial;
        }

        EnemyManager? enemies = Manager<EnemyManager>.InstanceOrNull;
        float lifeTime = Manager<FoodManager>.InstanceOrNull?.DropUnspawnTime ?? 60f;
        bool isBuriedAtOnce = enemies != null && enemies.buryBodyStartInstantly;
        lifeTimer = new Timer(lifeTime, isBuriedAtOnce ? Timer.StartState.Expired : Timer.StartState.Full);
        disappearingTimer.Restart(enemies?.buryTime ?? 2f);
        IsDisappearingStarted = false;
        Switcher.SetStateInstantly(true);

        Bounds bounds = mesh.Bounds;
        sinkDepth = bounds.Size.Y;
        CapsuleCollider? capsule = Trigger;
        if (capsule != null)
        {
            capsule.Center = new Vector3(bounds.Center.X, 0f, bounds.Center.Z);
        }

        spawnPosition = Transform.Position;
    }

    /// <summary>Drops the mesh and hands the body back to its pool.</summary>
    public void Unspawn()
    {
        MeshRenderer? renderer = MeshRenderer;
        if (renderer != null)
        {
            renderer.Mesh = null;
        }

        Action<NPCDeadBody>? callback = unspawnCallback;
        unspawnCallback = null;
        callback?.Invoke(this);
    }

    protected override void Update()
    {
        float deltaTime = Time.DeltaTime;
        lifeTimer.Tick(deltaTime);
        ScaleSwitcher visibility = Switcher;
        visibility.Update(deltaTime);
        if (!IsDisappearingStarted && (!visibility.TargetIsVisible || lifeTimer.Expired))
        {
            disappearingTimer.Restart();
            IsDisappearingStarted = true;
        }

        if (!IsDisappearingStarted)
        {
            return;
        }

        disappearingTimer.Tick(deltaTime);
        Transform.Position = spawnPosition + (VectorMath.Down * (sinkDepth * disappearingTimer.TimePassedNormalized));
        if (disappearingTimer.Expired)
        {
            Unspawn();
        }
    }
}
