/*
 * Sets the volume and pitch of one audio source from the main camera's place. Start mutes the
 * source; each Update then works out targetVolume from the nearest water on the navigation mesh
 * and moves the real volume toward it at a limited rate. The pitch follows smooth noise over the
 * camera's X and Z, without easing.
 */
using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The ambient sound of water: louder the nearer the camera is to the water of the navigation mesh,
/// easing toward its target so a teleport never jumps the volume; the pitch drifts with the place.
/// </summary>
public class WaterSound : Behaviour
{
    public float searchRadius = 30f;
    public float volume = 1f;
    /// <summary>
    /// Volume units per second: at 0.33 a fade from silence to 1 takes about 3 seconds.
    /// </summary>
    public float volumeChangeSpeed = 0.33f;
    public FloatRange pitchRange = new(0.5f, 1.5f);
    public float pitchDistributionSpread = 0.005f;
    public AudioSource? audioSource;
    public float targetVolume;

    private readonly Action onTeleport;

    public WaterSound()
    {
        onTeleport = OnTeleport;
    }

    public float TargetVolume => targetVolume;

    /// <summary>The water area of the creatures' navigation.</summary>
    private static int WaterAreaMask => NPCManager.InstanceOrNull?.WaterNavArea ?? (1 << NavMesh.WaterArea);

    /// <summary>The volume the camera's place calls for now.</summary>
    public float CalculateTargetVolume()
    {
        Camera? camera = Camera.Main;
        // The radius is the divisor below, so zero or less has to end here.
        if (!PlayerSpawner.IsPlayerSpawned || camera == null || searchRadius <= 0f)
        {
            return 0f;
        }

        Vector3 position = camera.Transform.Position;
        if (!NavMesh.SamplePosition(position, out NavMeshHit hit, searchRadius, WaterAreaMask))
        {
            return 0f;
        }

        float distance = Vector3.Distance(position, hit.Position);
        // Linear falloff: with a radius of 30 and water 7.5 away, 1 - 7.5 / 30 gives 0.75 of
        // volume.
        return Mathf.Clamp01(1f - (distance / searchRadius)) * volume;
    }

    protected override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();
        Subscribe(AddHandlers, RemoveHandlers);
        targetVolume = 0f;
        if (audioSource != null)
        {
            audioSource.Volume = 0f;
        }
    }

    protected override void Update()
    {
        targetVolume = CalculateTargetVolume();
        AudioSource? source = audioSource;
        if (source == null)
        {
            return;
        }

        source.Volume = Mathf.MoveTowards(source.Volume, targetVolume, volumeChangeSpeed * Time.DeltaTime);
        Camera? camera = Camera.Main;
        if (camera != null)
        {
            Vector3 position = camera.Transform.Position;
            // At a spread of 0.005, 200 world units cross one noise cell, so the pitch changes
            // gradually as the camera moves.
            float noise = Mathf.PerlinNoise(position.X * pitchDistributionSpread, position.Z * pitchDistributionSpread);
            source.Pitch = pitchRange.min + ((pitchRange.max - pitchRange.min) * Mathf.Clamp01(noise));
        }
    }

    /// <summary>
    /// Changes the target only; the source's own volume still moves there at volumeChangeSpeed.
    /// </summary>
    private void OnTeleport() => targetVolume = CalculateTargetVolume();

    private void AddHandlers()
    {
        PlayerMovement.teleportEvent += onTeleport;
    }

    private void RemoveHandlers()
    {
        PlayerMovement.teleportEvent -= onTeleport;
    }
}
