/*
 * Looks up the spawned player's camera object on each read instead of storing it, and hands
 * Subscribe a matched pair of methods that attach and detach empty handlers for scene and spawn
 * events.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Keeps a reference to the player's camera; it listens to scene and spawn events but takes no action on them.</summary>
public sealed class CameraChanger : Behaviour
{
    public GameObject? PlayerCamera
    {
        get
        {
            // Each step is tested before the next is read, so a missing player or camera yields
            // null.
            Player? player = PlayerSpawner.Player;
            PlayerCamera? camera = player ? player!.PersonCamera : null;
            return camera ? camera!.GameObject : null;
        }
    }

    public bool IsMenuActive => false;

    protected override void Start() => Subscribe(AddHandlers, RemoveHandlers);

    private void OnSceneChangerInitialized()
    {
    }

    private void OnActiveSceneChanged(SceneId newActiveScene)
    {
    }

    private void OnPlayerSpawned()
    {
    }

    private void AddHandlers()
    {
        SceneChanger.initializeEvent += OnSceneChangerInitialized;
        SceneChanger.activeSceneChanged += OnActiveSceneChanged;
        PlayerSpawner.PlayerSpawned += OnPlayerSpawned;
    }

    /// <summary>
    /// Must mirror AddHandlers line for line: these events are static, so a handler left attached
    /// would keep this component reachable.
    /// </summary>
    private void RemoveHandlers()
    {
        SceneChanger.initializeEvent -= OnSceneChangerInitialized;
        SceneChanger.activeSceneChanged -= OnActiveSceneChanged;
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
    }
}
