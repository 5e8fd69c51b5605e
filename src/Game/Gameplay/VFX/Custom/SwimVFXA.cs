/*
 * Keeps a particle splash on the water surface beside a swimmer. OnPlay finds the swimmer and its
 * tagged joint, starts at the swimmer's position and takes the first Step; OnUpdate takes the
 * further ones. Step sets opacity from depth, moves the splash, derives the simulation speed from
 * that movement, then starts or stops emission. Once stopping begins, the splash is held at its
 * last position. Without a swimmer neither OnPlay nor OnUpdate moves it.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;

namespace Howlwood.Game;

/// <summary>
/// Splashes at the water surface around a swimming actor: the splash follows the swimming joint,
/// grows more opaque with depth and simulates faster the faster the actor moves, and emits only
/// while the actor's body is below the surface. Played on the actor by its water finder.
/// </summary>
public class SwimVFXA : VFXSimpleAction
{
    private const float MinimumStopDuration = 3f;

    public Vector2 alphaDepthRange = new(10f, 100f);
    public Vector2 alphaRange = new(0.1f, 1f);
    public Vector2 speedRange = new(0f, 4f);
    public Vector2 simulationSpeedRange = new(0.3f, 1f);
    public string swimJointTag = "SwimJoint";
    public float swimJointLerpSpeed = 2f;
    public ParticleSystem? particles;

    private ISwimmer? swimmer;
    private Transform? root;
    private Transform? swimJoint;
    private Vector3 lastPosition;

    public override float StopDuration
    {
        get
        {
            // Particles already out need their longest lifetime, stretched by the simulation
            // speed, to fade: 2 s at speed 0.3 takes about 6.7 s, while 2 s at speed 1 is raised
            // to the 3 s minimum. Speed zero is caught first to avoid dividing by it.
            float speed = particles?.SimulationSpeed ?? 1f;
            if (particles == null || speed == 0f)
            {
                return MinimumStopDuration;
            }

            return MathF.Max(MinimumStopDuration, particles.MaxStartLifetime / speed);
        }
    }

    /// <summary>The swimmer of the current play, if the target has one.</summary>
    public ISwimmer? Swimmer => swimmer;

    protected override bool TargetActiveState => true;

    protected override void OnInitialize(VFXEffect parentEffect)
    {
    }

    protected override void OnPlay(VFXTarget? sender, VFXTarget? target, VFXEffect effect)
    {
        swimmer = FindSwimmer(target);
        // The fallback to follow while the actor isn't swimming or has no tagged joint.
        root = Transform.Parent;
        // Cleared so that a replay on another target can't follow the previous target's joint.
        swimJoint = null;
        if (swimmer == null)
        {
            return;
        }

        Transform.Position = swimmer.Position;
        // Starts the speed measurement here; a position left from an earlier play would read as a
        // huge jump.
        lastPosition = Transform.Position;
        if (target != null)
        {
            IReadOnlyList<VFXTag> tags = target.Tags;
            for (int i = 0; i < tags.Count; i++)
            {
                if (tags[i] && string.Equals(tags[i].Tag, swimJointTag, StringComparison.Ordinal))
                {
                    swimJoint = tags[i].Transform;
                    break;
                }
            }
        }

        Step(Time.DeltaTime);
    }

    protected override void OnStartStopping(VFXEffect effect) => particles?.Stop(true, false);

    protected override void OnFinishStopping() => particles?.Stop(true, true);

    protected override void OnUpdate()
    {
        if (swimmer == null)
        {
            return;
        }

        if (IsStopping)
        {
            // Writing the world position again cancels the parent's movement, so the fading splash
            // stays where it was.
            Transform.Position = lastPosition;
            return;
        }

        Step(Time.DeltaTime);
    }

    private static ISwimmer? FindSwimmer(VFXTarget? target)
    {
        if (target == null)
        {
            return null;
        }

        // The player is recognised by its target and answers with its water finder; other targets
        // are searched on their own object, then their children.
        if (PlayerSpawner.Player is { } player && ReferenceEquals(player.VfxTarget, target) && player.WaterFinder != null)
        {
            return player.WaterFinder;
        }

        return target.GetComponent<ISwimmer>() ?? target.GetComponentInChildren<ISwimmer>(true);
    }

    /// <summary>
    /// Position of a value within a range, clamped to 0..1: 55 in 10..100 gives 0.5. A range of no
    /// width gives 0 instead of dividing by zero.
    /// </summary>
    private static float Fraction(float value, Vector2 range) =>
        range.Y == range.X ? 0f : Math.Clamp((value - range.X) / (range.Y - range.X), 0f, 1f);

    /// <summary>
    /// Callers must have checked that swimmer is set.
    /// </summary>
    private void Step(float deltaTime)
    {
        ISwimmer swimming = swimmer!;

        // Opacity grows with depth; a wolf walking on the water shows it fully.
        float opacity = swimming.IsWalkingOnWater ? 1f : Fraction(swimming.DepthPerc, alphaDepthRange);
        if (particles != null)
        {
            Color start = particles.StartColor;
            start.a = alphaRange.X + ((alphaRange.Y - alphaRange.X) * opacity);
            particles.StartColor = start;
        }

        Vector3 position = Transform.Position;
        position.Y = swimming.WaterSurfaceY;

        Vector3 goal = swimming.IsSwimming && swimJoint != null ? swimJoint.Position : (root?.Position ?? position);
        // The goal takes the surface height, so the approach below is purely horizontal and never
        // pulls the splash under water.
        goal.Y = position.Y;
        float distance = Vector3.Distance(position, goal);
        // Exponential approach, independent of frame rate: at lerp speed 2, half a second leaves
        // about 37% of the distance, whether taken in one step or several.
        float remaining = distance * MathF.Exp(-swimJointLerpSpeed * deltaTime);
        float move = distance - remaining;
        // A tiny distance goes straight to the goal, which avoids dividing by almost zero.
        position = move >= distance || distance < 1e-6f ? goal : position + ((goal - position) * (move / distance));
        Transform.Position = position;

        // A frame of no time has no speed: the last simulation speed stands.
        if (deltaTime > 0f && particles != null)
        {
            // This is the splash's own speed after smoothing, not the actor's. With the default
            // ranges, 2 units per second gives 0.3 + 0.5 * 0.7 = 0.65.
            float speed = Vector3.Distance(position, lastPosition) / deltaTime;
            float u = Fraction(speed, speedRange);
            particles.SimulationSpeed = simulationSpeedRange.X + (u * (simulationSpeedRange.Y - simulationSpeedRange.X));
        }

        if (particles != null)
        {
            // Exactly at the surface counts as below and emits. The IsPlaying checks limit Play
            // and Stop to actual changes.
            bool isAbove = swimming.Position.Y > swimming.WaterSurfaceY;
            if (isAbove && particles.IsPlaying)
            {
                particles.Stop(true, false);
            }
            else if (!isAbove && !particles.IsPlaying)
            {
                particles.Play(true);
            }
        }

        lastPosition = Transform.Position;
    }
}
