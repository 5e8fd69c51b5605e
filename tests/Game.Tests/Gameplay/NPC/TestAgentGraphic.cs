/*
 * Supplies the settings that the ground-following base class asks for from public fields, so that
 * a test can change each one between steps. The base class does the work and reads them through
 * the overrides. State that a real creature would have is fixed: visible, alive, not on a link,
 * and without a renderer or water finder.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Rendering;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Combat;

/// <summary>A ground-following graphic with plain values; the agent is on the actor's root.</summary>
internal sealed class TestAgentGraphic : NavAgentGraphic
{
    public bool align = true;
    public bool alignOnlyPitch;
    public float maxAlignAngle = 30f;
    public float rotationSpeed = 100f;
    public float alignLerp = 10f;
    public float groundingLerp = 10f;
    /// <summary>
    /// Zero until a test sets it, and a mask of zero selects no layer.
    /// </summary>
    public int groundMask;
    public GameObject? graphic;

    /// <summary>
    /// Starts expired, so the first ground update need not wait for the 0.1 second interval.
    /// </summary>
    private readonly Timer groundTimer = new(0.1f, Timer.StartState.Expired);

    protected override bool IsVisible => true;

    protected override MeshRenderer? MeshRenderer => null;

    protected override bool Align => align;

    protected override float AlignLerp => alignLerp;

    protected override float MaxAlignAngle => maxAlignAngle;

    protected override bool AlignOnlyPitch => alignOnlyPitch;

    protected override float RotationSpeed => rotationSpeed;

    protected override int ColliderLayerMask => groundMask;

    protected override Timer UpdateGroundDataTimer => groundTimer;

    protected override float GroundingLerp => groundingLerp;

    protected override WaterFinder? WaterFinder => null;

    protected override GameObject? GraphicGO => graphic;

    /// <summary>
    /// Looked up at each read, so the agent may be added to the object after this component.
    /// </summary>
    protected override NavMeshAgent? NavMeshAgent => GetComponent<NavMeshAgent>();

    protected override DamageTaker.LifeState CurLifeState => DamageTaker.LifeState.Alive;

    protected override bool IsTraversingNavLink => false;

    protected override void OnGraphicInitialize(bool isFirstInitialization)
    {
    }

    protected override void OnGraphicDestroy()
    {
    }
}
