/*
 * Sounds take three routes: event handlers play one-shots on the common source, Update schedules
 * steps in turn on the two move sources, and eating or drinking plays on the continuous source.
 * Changes of contact, water or swimming call UpdateMoveSoundsType, which picks the step lists that
 * Update then reads. Initialize must set the player first, since the sources and the subscriptions
 * are reached through it. The move sources are fetched there and again whenever the camera
 * connects.
 */
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Voices the wolf: attack growls and swishes, footsteps that follow the ground under the feet and
/// the animation's pace, swimming strokes, jumps, landings and splashes, picking and dropping, and
/// the loops of eating and drinking. Steps alternate between two sources, scheduled a little ahead
/// on the audio clock so they keep an even beat.
/// </summary>
public class PlayerSound : ActorSound, IInitializable
{
    /// <summary>
    /// Seconds on the audio clock. A step is handed to its source only when it is due in less than
    /// this.
    /// </summary>
    private const double MaxScheduleTimeOffset = 0.1;

    public SoundEffectsList hitAttackSounds = new();
    public SoundEffectsList missAttackSounds = new();
    public SoundEffectsList growlAttackSounds = new();
    public List<string> growlAttackTriggers = new();

    /// <summary>Least |forward speed| at which steps are heard.</summary>
    public float stepsSoundSpeedThreshold = 9f;
    /// <summary>
    /// Order matters: for a given contact the first entry with a matching tag wins.
    /// </summary>
    public List<MoveSoundsByTags> moveSoundsByTags = new();
    /// <summary>
    /// Seconds between steps at animation speed 1; a faster animation shortens them.
    /// </summary>
    public float walkSoundDelay = 0.1f;
    public float runSoundDelay = 0.1f;
    public SoundEffectsList swimSounds = new();
    /// <summary>
    /// Seconds between strokes, used as it stands whatever the animation speed.
    /// </summary>
    public float swimSoundDelay = 0.1f;
    public float swimPitch = 1f;
    public SoundEffectsList jumpSounds = new();
    public List<SoundEffect> fallGroundSounds = new();
    public List<SoundEffect> fallWaterSounds = new();
    /// <summary>
    /// Percent of full volume, from the softest to the hardest landing.
    /// </summary>
    public FloatRange fallGroundVolumeRange = new(20f, 60f);
    public FloatRange fallWaterVolumeRange = new(20f, 60f);
    public SoundEffectVolume? foodPickSound;
    public SoundEffectVolume? foodDropSound;
    public SoundEffectsList eatingSounds = new();
    public SoundEffectsList drinkingSounds = new();
    public float eatingPitch = 0.75f;

    /// <summary>
    /// Entries are null while the player has no audio sources; steps are then timed but not heard.
    /// </summary>
    private readonly AudioSource?[] moveAudioSources = new AudioSource?[2];
    private Player? player;
    /// <summary>
    /// Remembered so that RemoveHandlers unsubscribes from the very object that was subscribed to,
    /// even if the player has another by then. The picker is kept for the same reason.
    /// </summary>
    private DamageDealer? subscribedDealer;
    private ActorPicker? subscribedPicker;
    private SoundEffectsList? curWalkSounds;
    private SoundEffectsList? curRunSounds;
    private MoveSoundsByTags? waterMoveSounds;
    /// <summary>
    /// The list that last started the continuous source; tells eating from drinking while it plays.
    /// </summary>
    private SoundEffectsList? continuousList;
    private int nextMoveAudioSource;
    private double nextMoveSoundTime;
    private double prevMoveSoundTime;
    private bool needMoveSound;

    /// <summary>Step sounds for the grounds carrying one of the tags.</summary>
    public sealed class MoveSoundsByTags
    {
        public List<string> tags = new();
        public SoundEffectsList walkSounds = new();
        public SoundEffectsList runSounds = new();
    }

    /// <summary>The walk steps in force for the ground under the wolf; null where it makes none.</summary>
    public SoundEffectsList? CurWalkSounds => curWalkSounds;

    public SoundEffectsList? CurRunSounds => curRunSounds;

    /// <summary>Whether the wolf moves fast enough, on the ground or swimming, to be heard stepping.</summary>
    public bool NeedMoveSound => needMoveSound;

    /// <summary>When, on the audio clock, the last step was set to start.</summary>
    public double PrevMoveSoundTime => prevMoveSoundTime;

    private PlayerAudioSources? Sources => player != null ? player.AudioSources : null;

    private AudioSource? Common => Sources?.Common;

    public void Initialize()
    {
        player = GetComponent<Player>();
        string waterTag = PlayerManager.InstanceOrNull?.WaterTagName ?? "Water";
        waterMoveSounds = null;
        // Stops at the first entry with the water tag. It stands before the subscription check, so
        // a repeated Initialize looks it up afresh.
        for (int i = 0; i < moveSoundsByTags.Count && waterMoveSounds == null; i++)
        {
            if (moveSoundsByTags[i].tags.Contains(waterTag))
            {
                waterMoveSounds = moveSoundsByTags[i];
            }
        }

        if (IsSubscribed(RemoveHandlers))
        {
            return;
        }

        Subscribe(AddHandlers, RemoveHandlers);
        OnConnectCamera();
    }

    /// <summary>Chooses the step lists for what the wolf stands in now.</summary>
    public void UpdateMoveSoundsType()
    {
        // Cleared first, so ground without a matching entry is silent instead of keeping the last
        // ground's steps.
        curWalkSounds = null;
        curRunSounds = null;
        PlayerWaterFinder? water = player != null ? player.WaterFinder : null;
        bool isSwimming = water != null && water.IsSwimming;
        if (water != null && water.IsInWater)
        {
            // A swimming wolf uses strokes for both paces, while a wading one uses the entry
            // tagged as water, or makes no steps if there is none.
            if (isSwimming)
            {
                curWalkSounds = swimSounds;
                curRunSounds = swimSounds;
            }
            else if (waterMoveSounds != null)
            {
                curWalkSounds = waterMoveSounds.walkSounds;
                curRunSounds = waterMoveSounds.runSounds;
            }
        }
        else
        {
            ChooseByContacts();
        }

        for (int i = 0; i < moveAudioSources.Length; i++)
        {
            if (moveAudioSources[i] != null)
            {
                moveAudioSources[i]!.Pitch = isSwimming ? swimPitch : 1f;
            }
        }
    }

    protected override void Update()
    {
        PlayerMovement? movement = player != null ? player.Movement : null;
        if (movement == null)
        {
            return;
        }

        bool isSwimming = player!.WaterFinder is { IsSwimming: true };
        // The absolute value lets walking backwards be heard too. A swimming wolf need not be
        // grounded.
        needMoveSound = MathF.Abs(movement.CurForwardMoveSpeed) >= stepsSoundSpeedThreshold && (movement.IsGrounded || isSwimming);
        PlayerAnimator? animator = player.AnimationController;
        bool isRunning = animator != null && animator.IsRunning;
        PlayStepSounds(isRunning ? curRunSounds : curWalkSounds, animator, isSwimming);
        UpdateContinuousAction();
        AudioSource? continuous = Sources?.ContinuousAction;
        // Once no command executes, a loop still playing is cut off, and forgetting its list lets
        // the next command start anew.
        if (player.InputHandler is { IsCommandExecuting: false } && continuous != null && continuous.IsPlaying)
        {
            continuous.Stop();
            continuousList = null;
        }
    }

    /// <summary>
    /// Maps speed to a volume between 0 and 1 for a percent range. With 20 to 60, speed 12.5 and
    /// full speed 25 it gives (20 + 40 * 0.5) / 100 = 0.4. Speeds past full are clamped to 0.6, and
    /// a full speed of 0 or less also gives the maximum, which avoids dividing by zero.
    /// </summary>
    private static float VolumeFor(FloatRange range, float speed, float fullSpeed)
        => (range.min + ((range.max - range.min) * (fullSpeed > 0f ? Mathf.Clamp01(speed / fullSpeed) : 1f))) / 100f;

    private void ChooseByContacts()
    {
        IReadOnlyList<PlayerCollider.Collision>? contacts = player?.Collider?.Collisions;
        // Contacts are searched in the outer loop, so the first contact with any known tag
        // decides, ahead of the order of the entries.
        for (int c = 0; contacts != null && c < contacts.Count; c++)
        {
            string tag = contacts[c].collider.GameObject.Tag;
            for (int e = 0; e < moveSoundsByTags.Count; e++)
            {
                List<string> tags = moveSoundsByTags[e].tags;
                for (int t = 0; t < tags.Count; t++)
                {
                    if (string.Equals(tags[t], tag, StringComparison.Ordinal))
                    {
                        curWalkSounds = moveSoundsByTags[e].walkSounds;
                        curRunSounds = moveSoundsByTags[e].runSounds;
                        return;
                    }
                }
            }
        }
    }

    private void PlayStepSounds(SoundEffectsList? sounds, PlayerAnimator? animator, bool isSwimming)
    {
        // Leaves prevMoveSoundTime alone, so after a pause longer than the delay the next step
        // starts at once.
        if (sounds == null || sounds.sounds.Count == 0 || !needMoveSound)
        {
            return;
        }

        float animationSpeed = animator != null ? animator.MoveAnimationSpeed : 0f;
        double delay;
        if (isSwimming)
        {
            delay = swimSoundDelay;
        }
        else if (animationSpeed <= 0f)
        {
            delay = walkSoundDelay;
        }
        else
        {
            // At animation speed 2 a delay of 0.1 becomes 0.05. The animator exists here, because
            // without one the speed is 0.
            delay = (animator!.IsRunning ? runSoundDelay : walkSoundDelay) / animationSpeed;
        }

        double now = AudioSettings.DspTime;
        // With the last step at 10.0 and a delay of 0.5, the next is due at 10.5: at 10.3 it is
        // too early, at 10.42 it is scheduled for 10.5. If the clock already stands at 11, the
        // step starts at 11 and missed ones are not made up.
        nextMoveSoundTime = Math.Max(prevMoveSoundTime + delay, now);
        if (now <= nextMoveSoundTime - MaxScheduleTimeOffset)
        {
            return;
        }

        AudioSource? source = moveAudioSources[nextMoveAudioSource];
        SoundEffect? chosen = GetRandomSound(sounds.sounds);
        if (source != null && chosen != null)
        {
            source.Clip = chosen.audioClip;
            source.Volume = sounds.Volume;
            source.PlayScheduled(nextMoveSoundTime);
        }

        // Advances even when no source or clip was found, so the beat holds. The index flips
        // between 0 and 1, so scheduling a step does not take over the source of the one before.
        prevMoveSoundTime = nextMoveSoundTime;
        nextMoveAudioSource = 1 - nextMoveAudioSource;
    }

    private void UpdateContinuousAction()
    {
        PlayerInputHandler? handler = player?.InputHandler;
        PlayerCommand? command = handler?.CurCommand;
        if (command == null || !command.IsExecuting)
        {
            return;
        }

        float part = command.GetExecutedTimePart();
        // The very start and end of a command begin no sound.
        if (part <= 0f || part >= 1f)
        {
            return;
        }

        if (command.Id == PlayerCommandId.Drink)
        {
            PlayContinuous(drinkingSounds, 1f);
        }
        else if (command.Id == PlayerCommandId.Eat)
        {
            PlayContinuous(eatingSounds, eatingPitch);
        }
    }

    private void PlayContinuous(SoundEffectsList sounds, float pitch)
    {
        AudioSource? source = Sources?.ContinuousAction;
        // A source already playing this list is left alone. If it has stopped, another random clip
        // follows, and a change between eating and drinking replaces the clip at once.
        if (source == null || sounds.sounds.Count == 0 || (source.IsPlaying && ReferenceEquals(continuousList, sounds)))
        {
            return;
        }

        SoundEffect? chosen = GetRandomSound(sounds.sounds);
        if (chosen == null)
        {
            return;
        }

        source.Volume = sounds.Volume;
        source.Clip = chosen.audioClip;
        source.Play();
        source.Pitch = pitch;
        continuousList = sounds;
    }

    private void OnConnectCamera()
    {
        PlayerAudioSources? sources = Sources;
        moveAudioSources[0] = sources?.Move1;
        moveAudioSources[1] = sources?.Move2;
    }

    private void OnGroundChanged(object? sender, EventArgs args) => UpdateMoveSoundsType();

    private void OnAttackStarted(DamageDealer attacker, DamageTaker? target, bool willHit, DamageDealer.HitEventArgs? delayedHitData)
    {
        string trigger = attacker.LastAttackTrigger;
        // A growl attack growls when it will hit and gives only the miss sound when it will not.
        // Any other attack plays the hit list either way, with the miss sound added on a miss.
        bool isGrowl = growlAttackTriggers.Contains(trigger);
        if (willHit && isGrowl)
        {
            PlayRandomOneShot(growlAttackSounds.sounds, Common, growlAttackSounds.Volume);
        }

        if (!isGrowl)
        {
            PlayRandomOneShot(hitAttackSounds.sounds, Common, hitAttackSounds.Volume);
        }

        if (!willHit)
        {
            PlayRandomOneShot(missAttackSounds.sounds, Common, missAttackSounds.Volume);
        }
    }

    private void OnJump() => PlayRandomOneShot(jumpSounds.sounds, Common, jumpSounds.Volume);

    private void OnLanded(object? sender, PlayerMovement.LandedArgs args)
    {
        // Teleports and landings that did not exceed the jump height make no sound.
        if (args.byTeleport || !args.jumpHeightExceded)
        {
            return;
        }

        float full = VFXManager.InstanceOrNull?.fallGroundVfxFallSpeed ?? 25f;
        PlayRandomOneShot(fallGroundSounds, Common, VolumeFor(fallGroundVolumeRange, MathF.Abs(args.fallSpeed), full));
    }

    private void OnFellIntoWater(object? sender, EventArgs args)
    {
        // Falling speed is negative, so -7.5 becomes 7.5, while a rising wolf gives 0 and so the
        // quietest splash. Against the fallback of 15, 7.5 is half way up the volume range.
        float speed = -MathF.Min(player?.Movement?.CurVerticalSpeed ?? 0f, 0f);
        float full = VFXManager.InstanceOrNull?.fallWaterVfxFallSpeed ?? 15f;
        PlayRandomOneShot(fallWaterSounds, Common, VolumeFor(fallWaterVolumeRange, speed, full));
    }

    private void OnPick(Item item)
    {
        if (foodPickSound != null)
        {
            PlayOneShot(foodPickSound.audioClip, Common, foodPickSound.Volume);
        }
    }

    private void OnDrop(Item item)
    {
        if (foodDropSound != null)
        {
            PlayOneShot(foodDropSound.audioClip, Common, foodDropSound.Volume);
        }
    }

    private void AddHandlers()
    {
        subscribedDealer = player != null ? player.DamageDealer : null;
        if (subscribedDealer != null)
        {
            subscribedDealer.AttackStarted += OnAttackStarted;
        }

        subscribedPicker = player != null ? player.Picker : null;
        if (subscribedPicker != null)
        {
            subscribedPicker.pickEvent += OnPick;
            subscribedPicker.dropEvent += OnDrop;
        }

        // These events are static and would keep calling this object, so each line needs its
        // counterpart in RemoveHandlers.
        PlayerMovement.jumpEvent += OnJump;
        PlayerMovement.Landed += OnLanded;
        Player.connectCameraEvent += OnConnectCamera;
        PlayerCollider.CollisionCollidersChanged += OnGroundChanged;
        PlayerWaterFinder.InWaterStateChanged += OnGroundChanged;
        PlayerWaterFinder.SwimStateChanged += UpdateMoveSoundsType;
        PlayerWaterFinder.FellIntoWater += OnFellIntoWater;
    }

    private void RemoveHandlers()
    {
        if (subscribedDealer != null)
        {
            subscribedDealer.AttackStarted -= OnAttackStarted;
            subscribedDealer = null;
        }

        if (subscribedPicker != null)
        {
            subscribedPicker.pickEvent -= OnPick;
            subscribedPicker.dropEvent -= OnDrop;
            subscribedPicker = null;
        }

        PlayerMovement.jumpEvent -= OnJump;
        PlayerMovement.Landed -= OnLanded;
        Player.connectCameraEvent -= OnConnectCamera;
        PlayerCollider.CollisionCollidersChanged -= OnGroundChanged;
        PlayerWaterFinder.InWaterStateChanged -= OnGroundChanged;
        PlayerWaterFinder.SwimStateChanged -= UpdateMoveSoundsType;
        PlayerWaterFinder.FellIntoWater -= OnFellIntoWater;
    }
}
