using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Plays an effect whenever a named player buff turns on, on the wolf, and on the family when the effects manager allows it.</summary>
public class BuffVFXLauncher : Behaviour
{
    /// <summary>The name of a player buff.</summary>
    public string buffName = string.Empty;

    public VFXEffect? vfxEffect;

    /// <summary>Plays at start when the buff is already on.</summary>
    public bool playOnStartIfActive;

    private PlayerBuff? playerBuff;

    public PlayerBuff? PlayerBuff => playerBuff;

    /// <summary>On the wolf always; on a family member only while the effects manager shows the buff on the family.</summary>
    public bool IsActive
    {
        get
        {
            Player? player = PlayerSpawner.Player;
            if (player != null && ReferenceEquals(player.GameObject, GameObject))
            {
                return true;
            }

            return VFXManager.InstanceOrNull?.cheerfulBuffVfxOnFamily ?? false;
        }
    }

    protected override void Start()
    {
        PlayerManager? players = PlayerManager.InstanceOrNull;
        if (players != null && players.NameToBuff.TryGetValue(buffName, out PlayerBuff? buff))
        {
            playerBuff = buff;
        }

        Subscribe(AddHandlers, RemoveHandlers);
        if (playOnStartIfActive && playerBuff != null && playerBuff.IsTurnedOn && IsActive)
        {
            vfxEffect?.Play();
        }
    }

    private void OnBuffStateChanged(object? sender, EventArgs e)
    {
        if (playerBuff != null && ReferenceEquals(sender, playerBuff) && playerBuff.IsTurnedOn && IsActive)
        {
            vfxEffect?.Play();
        }
    }

    private void AddHandlers()
    {
        PlayerBuff.StateChanged += OnBuffStateChanged;
    }

    private void RemoveHandlers()
    {
        PlayerBuff.StateChanged -= OnBuffStateChanged;
    }
}
