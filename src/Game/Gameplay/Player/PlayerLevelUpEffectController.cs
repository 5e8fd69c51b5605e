using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Plays the level-up effect once per level gained.</summary>
public class PlayerLevelUpEffectController : Behaviour, IInitializable
{
    private VFXEffect? effect;
    private bool isSubscribed;

    /// <summary>How often the effect has played (the effect itself may be absent).</summary>
    public int PlayedCount { get; private set; }

    public void Initialize()
    {
        if (isSubscribed)
        {
            return;
        }

        effect = GetComponent<VFXEffect>();
        PlayerManager.LevelChanged += OnLevelChanged;
        isSubscribed = true;
    }

    protected override void OnDestroy()
    {
        if (isSubscribed)
        {
            PlayerManager.LevelChanged -= OnLevelChanged;
            isSubscribed = false;
        }
    }

    private void OnLevelChanged(object? sender, EventArgs args)
    {
        PlayedCount++;
        effect?.Play();
    }
}
