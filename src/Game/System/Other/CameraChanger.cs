using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Keeps a reference to the player's camera; it listens to scene and spawn events but takes no action on them.</summary>
public sealed class CameraChanger : Behaviour
{
    private bool isSubscribed;

    public GameObject? PlayerCamera
    {
        get
        {
            Player? player = PlayerSpawner.Player;
            PlayerCamera? camera = player ? player!.GetComponentInChildren<PlayerCamera>(true) : null;
            return camera ? camera!.GameObject : null;
        }
    }

    public bool IsMenuActive => false;

    protected override void Start()
    {
        SceneChanger.initializeEvent += OnSceneChangerInitialized;
        SceneChanger.activeSceneChanged += OnActiveSceneChanged;
        PlayerSpawner.PlayerSpawned += OnPlayerSpawned;
        isSubscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!isSubscribed)
        {
            return;
        }

        SceneChanger.initializeEvent -= OnSceneChangerInitialized;
        SceneChanger.activeSceneChanged -= OnActiveSceneChanged;
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
    }

    private void OnSceneChangerInitialized()
    {
    }

    private void OnActiveSceneChanged(SceneId newActiveScene)
    {
    }

    private void OnPlayerSpawned()
    {
    }
}
