using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Plays the level-up effect once per level gained.</summary>
public class PlayerLevelUpEffectController : Behaviour, IInitializable
{
    private VFXEffect? effect;

    /// <summary>How often the effect has played (the effect itself may be absent).</summary>
    public int PlayedCount { get; private set; }

    public void Initialize()
    {
        effect = GetComponent<VFXEffect>();
        Subscribe(() => PlayerManager.LevelChanged += OnLevelChanged, () => PlayerManager.LevelChanged -= OnLevelChanged);
    }


    private void OnLevelChanged(object? sender, EventArgs args)
    {
        PlayedCount++;
        effect?.Play();
    }
}
