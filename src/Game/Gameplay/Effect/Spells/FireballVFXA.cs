/*
 * Drives one fireball's graphic, trail and light from the player's fireball spell. OnInitialize
 * records the full sizes, OnPlay finds which ball this effect stands for and hides it, and
 * OnUpdate then places it on the orbit and moves scale, light and trail towards full or hidden.
 * Hit and level events only change the current values or the ball count; the next OnUpdate carries
 * on from there. The handlers live from OnPlay until stopping starts.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game;

/// <summary>
/// The look of one fireball: keeps its graphic on the ball's orbit, grows it in and out with the
/// spell, shrinks it to nothing on each hit and lets it grow back.
/// </summary>
public class FireballVFXA : VFXSimpleAction
{
    /// <summary>
    /// The hidden size: OnPlay, a hit and the end of stopping set it at once, while OnUpdate
    /// approaches it gradually.
    /// </summary>
    public static readonly Vector3 MinScale = new(0.01f);

    public GameObject? ballGraphic;
    public TrailRendererLocal? trail;
    public Light? halo;

    /// <summary>
    /// The full values that OnUpdate grows towards, read once in OnInitialize; the growth speeds
    /// are derived from them too.
    /// </summary>
    private float startHaloRange;
    private float startTrailTime;
    private float startTrailWidth;
    private Vector3 startScale = Vector3.One;
    private FireballSpell? fireball;
    private GameObject? ball;
    private int ballIndex;
    /// <summary>
    /// The count used to space the balls on the orbit. It is refreshed on play and on a level
    /// change, whereas OnUpdate reads the live count to decide whether this ball is shown.
    /// </summary>
    private int curBallsCount;

    public int BallIndex => ballIndex;

    public override float StopDuration => fireball?.FireballData.scaleTime ?? 0.5f;

    protected override bool TargetActiveState => fireball?.NeedBallsGraphic ?? false;

    protected override void OnInitialize(VFXEffect parentEffect)
    {
        trail ??= ParentEffect?.GetComponentInChildren<TrailRendererLocal>(true);
        halo ??= GetComponentInChildren<Light>(true);
        // The full values must be read before the halo is set to 0 below; otherwise 0 would become
        // its target and the light would never grow.
        startHaloRange = halo?.Range ?? 0f;
        startTrailTime = trail?.time ?? 0f;
        startTrailWidth = trail?.Line?.WidthMultiplier ?? 1f;
        startScale = Transform.LocalScale;
        if (halo != null)
        {
            halo.Range = 0f;
        }

        trail?.Clear();
    }

    protected override void OnPlay(VFXTarget? sender, VFXTarget? target, VFXEffect effect)
    {
        fireball = PlayerSpawner.Player?.SpellController?.Get<FireballSpell>();
        ball = null;
        ballIndex = 0;
        // The target leads to its ball, and the ball to its index. If either lookup fails, the
        // index stays 0.
        if (target != null && FireballSpell.VfxTargetToBallTrigger.TryGetValue(target, out GameObject? owner))
        {
            ball = owner;
            ballIndex = FireballSpell.BallToIndex.TryGetValue(owner, out int index) ? index : 0;
        }

        curBallsCount = fireball?.FireballData.CurBallsCount ?? 0;
        ballGraphic?.SetActive(true);
        Transform.LocalScale = MinScale;
        // Placing comes before the trail is cleared, so no streak is left from the previous
        // position to the new one.
        Place();
        if (trail != null)
        {
            trail.Clear();
            trail.time = 0f;
            trail.objectToFollow = ball?.Transform;
        }

        if (halo != null)
        {
            halo.Range = 0f;
        }

        Subscribe();
    }

    protected override void OnUpdate()
    {
        if (fireball == null)
        {
            return;
        }

        Place();
        FireballData data = fireball.FireballData;
        // A ball whose index is beyond the live count shrinks away: with 2 balls, indices 0 and 1
        // are shown and index 2 is not.
        bool shown = TargetActiveState && ballIndex < data.CurBallsCount;
        // The floor keeps the divisions below from dividing by zero when scaleTime is 0.
        float scaleTime = Math.Max(data.scaleTime, 0.0001f);
        float dt = Time.DeltaTime;
        // The speed is the length of the full scale over scaleTime. For a full scale of (1, 1, 1)
        // and 0.5 s that is about 3.46 per second, so growing from 0.01 takes just under 0.5 s.
        Transform.LocalScale = VectorMath.MoveTowards(Transform.LocalScale, shown ? startScale : MinScale, startScale.Length() / scaleTime * dt);
        if (halo != null)
        {
            halo.Range = Mathf.MoveTowards(halo.Range, shown ? startHaloRange : 0f, startHaloRange / scaleTime * dt);
        }

        if (trail != null)
        {
            trail.time = Mathf.MoveTowards(trail.time, shown ? startTrailTime : 0f, startTrailTime / scaleTime * dt);
            if (trail.Line is { } line)
            {
                line.WidthMultiplier = Mathf.MoveTowards(line.WidthMultiplier, shown ? startTrailWidth : 0f, startTrailWidth / scaleTime * dt);
            }
        }
    }

    /// <summary>
    /// Handlers go as soon as stopping starts, so a hit or level change no longer touches a ball
    /// that is on its way out.
    /// </summary>
    protected override void OnStartStopping(VFXEffect effect) => Unsubscribe(RemoveHandlers);

    protected override void OnFinishStopping()
    {
        ballGraphic?.SetActive(false);
        Transform.LocalScale = MinScale;
        if (trail != null)
        {
            trail.time = 0f;
            trail.Clear();
        }

        if (halo != null)
        {
            halo.Range = 0f;
        }
    }


    private void Place()
    {
        if (fireball == null)
        {
            return;
        }

        (Vector3 position, Quaternion rotation) = fireball.CalculateBallTransform(Time.GameTime, ballIndex, curBallsCount);
        Transform.SetPositionAndRotation(position, rotation);
        // A trail on another object has to be moved along separately; one on this same transform
        // has already been moved.
        if (trail != null && trail.Transform != Transform)
        {
            trail.Transform.SetPositionAndRotation(position, rotation);
        }
    }

    private void Subscribe()
    {
        // AddHandlers dereferences the spell, so nothing is subscribed when the player or the
        // spell was not found.
        if (fireball != null)
        {
            Subscribe(AddHandlers, RemoveHandlers);
        }
    }

    private void AddHandlers()
    {
        Spell.LevelChanged += OnLevelChanged;
        fireball!.Hit += OnHit;
    }

    private void RemoveHandlers()
    {
        Spell.LevelChanged -= OnLevelChanged;

        if (fireball != null)
        {
            fireball.Hit -= OnHit;
        }
    }

    private void OnHit(object? sender, FireballSpell.HitEventArgs e)
    {
        // The spell reports hits of all its balls; only the one with this index reacts.
        if (e.ballIndex != ballIndex)
        {
            return;
        }

        // Only the current size is dropped. OnUpdate grows it back while the ball is still meant
        // to be shown.
        Transform.LocalScale = MinScale;
        if (halo != null)
        {
            halo.Range = 0f;
        }
    }

    private void OnLevelChanged(object? sender, Spell.LevelChangedArgs e)
    {
        // The event covers other spells as well. A drop to level 0 is skipped, so the ball keeps
        // its old spacing while it shrinks.
        if (!ReferenceEquals(e.spell, fireball) || e.curLevel <= 0 || e.curLevel == e.prevLevel || fireball == null)
        {
            return;
        }

        curBallsCount = fireball.FireballData.CurBallsCount;
        Place();
        // A new count shifts the ball along the orbit in one jump, which the trail would otherwise
        // draw as a line.
        trail?.Clear();
    }
}
