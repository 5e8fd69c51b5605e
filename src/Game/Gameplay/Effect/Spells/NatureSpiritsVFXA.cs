/*
 * Drives two particle systems and a sound attached to one flock member. OnPlay looks up the spell
 * and the member's damage taker and starts emission; OnUpdate then asks TargetActiveState whether
 * to show, and each flip runs the particles at triple speed until a timer expires. The last answer
 * is kept in prevTargetActiveState, which OnUpdate compares with the new one to find a flip. Size
 * and emission rate follow the spell's level and are refreshed through Spell.LevelChanged until
 * stopping begins.
 */
using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The spirits on one flock member: they stay while the spell is owned but emit and sound only
/// while that member is being healed, appearing and vanishing three times faster than normal.
/// </summary>
public class NatureSpiritsVFXA : VFXSimpleAction
{
    public const float AppearDisappearSimulationSpeed = 3f;

    public ParticleSystem? mainParticles;
    public ParticleSystem? childParticles;
    public AudioSource? sound;

    private readonly Timer appearDisappearTimer = new(1f, Timer.StartState.Expired);
    private NatureSpiritsSpell? natureSpirits;
    private DamageTaker? damageTaker;
    private Vector3 startLocalScale = Vector3.One;
    private float soundDefaultVolume = 1f;
    private bool prevTargetActiveState;

    public override float StopDuration => AppearDisappearDuration;

    /// <summary>
    /// At triple speed particles die in a third of their lifetime, so a maximum lifetime of 3 gives
    /// a duration of 1. Without main particles a lifetime of 1 is assumed.
    /// </summary>
    public float AppearDisappearDuration => (mainParticles?.StartLifetimeMax ?? 1f) / AppearDisappearSimulationSpeed;

    /// <summary>Emitting now: the member is being healed, or a demonstration shows on the wolf.</summary>
    public bool IsShown => prevTargetActiveState;

    protected override bool TargetActiveState
    {
        get
        {
            if (natureSpirits == null)
            {
                return false;
            }

            // The null check keeps a missing member from matching a missing player, since two
            // nulls are reference-equal.
            bool onPlayer = damageTaker != null && ReferenceEquals(damageTaker, PlayerSpawner.Player?.DamageTaker);
            return natureSpirits.NeedHeal(damageTaker) || (natureSpirits.IsDemonstrationActive && onPlayer);
        }
    }

    private float VolumeFactor
        => damageTaker != null && ReferenceEquals(damageTaker, PlayerSpawner.Player?.DamageTaker) ? 1f : natureSpirits?.NatureSpiritsData.flockVolumeMult ?? 1f;

    protected override void OnInitialize(VFXEffect parentEffect)
    {
        // Must be read before OnPlay mutes the sound, because it is the volume that later fades
        // rise to.
        soundDefaultVolume = sound?.Volume ?? 1f;
        startLocalScale = Transform.LocalScale;
    }

    protected override void OnPlay(VFXTarget? sender, VFXTarget? target, VFXEffect effect)
    {
        natureSpirits = PlayerSpawner.Player?.SpellController?.Get<NatureSpiritsSpell>();
        damageTaker = target != null && VFXTarget.VfxTargetToDamageTaker.TryGetValue(target, out DamageTaker? taker) ? taker : null;
        ApplyLevel();
        if (sound != null)
        {
            sound.Volume = 0f;
        }

        // Emission starts without asking the spell; if the member needs no healing, the first
        // OnUpdate sees a flip and begins the fast disappearance.
        SetEmission(true);
        prevTargetActiveState = true;
        Subscribe(() => Spell.LevelChanged += OnLevelChanged, StopWatchingLevels);
    }

    protected override void OnUpdate()
    {
        bool shown = !IsStopping && TargetActiveState;
        float dt = Time.DeltaTime;
        // A flip during a running transition restarts the timer, so the raised speed lasts a full
        // duration from the latest flip.
        if (shown != prevTargetActiveState)
        {
            prevTargetActiveState = shown;
            appearDisappearTimer.Restart(AppearDisappearDuration);
            SetSimulationSpeed(AppearDisappearSimulationSpeed);
        }
        else if (!appearDisappearTimer.Expired)
        {
            appearDisappearTimer.Tick(dt);
            if (appearDisappearTimer.Expired)
            {
                SetSimulationSpeed(1f);
            }
        }

        SetEmission(shown);
        if (sound == null)
        {
            return;
        }

        // Playback starts at the current volume and is stopped here after the fade has reached
        // zero, which avoids cutting the sound off.
        if (shown && !sound.IsPlaying)
        {
            sound.Play();
        }
        else if (!shown && sound.IsPlaying && sound.Volume <= 0f)
        {
            sound.Stop();
        }

        float goal = shown ? soundDefaultVolume * VolumeFactor : 0f;
        // The rate is one full volume unit per StopDuration, so a goal of 0.5 is reached from
        // silence in half that time. The floor on the divisor prevents division by zero.
        sound.Volume = Mathf.MoveTowards(sound.Volume, goal, dt / Math.Max(StopDuration, 0.0001f));
    }

    protected override void OnStartStopping(VFXEffect effect) => Unsubscribe(StopWatchingLevels);

    protected override void OnFinishStopping()
    {
        SetEmission(false);
        sound?.Stop();
    }

    private void StopWatchingLevels() => Spell.LevelChanged -= OnLevelChanged;


    private void OnLevelChanged(object? sender, Spell.LevelChangedArgs e)
    {
        // The event is static and reports every spell, so changes of other spells are dropped
        // here.
        if (ReferenceEquals(e.spell, natureSpirits))
        {
            ApplyLevel();
        }
    }

    private void ApplyLevel()
    {
        if (natureSpirits == null)
        {
            return;
        }

        NatureSpiritsData data = natureSpirits.NatureSpiritsData;
        Transform.LocalScale = startLocalScale * data.ScaleMultiplier;
        float rate = data.ParticlesCount;
        if (mainParticles != null)
        {
            mainParticles.RateOverTime = rate;
        }

        if (childParticles != null)
        {
            childParticles.RateOverTime = rate;
        }
    }

    private void SetEmission(bool isOn)
    {
        if (mainParticles != null)
        {
            mainParticles.IsEmissionEnabled = isOn;
        }

        if (childParticles != null)
        {
            childParticles.IsEmissionEnabled = isOn;
        }
    }

    private void SetSimulationSpeed(float speed)
    {
        if (mainParticles != null)
        {
            mainParticles.SimulationSpeed = speed;
        }

        if (childParticles != null)
        {
            childParticles.SimulationSpeed = speed;
        }
    }
}
