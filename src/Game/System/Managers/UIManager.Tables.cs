using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>The records of the interface tables; the scene builder fills them.</summary>
public partial class UIManager
{
    /// <summary>What a panel over a creature stands for; the values beginning with A serve the archetypes.</summary>
    public enum NPCIconType
    {
        Spouse = 0,
        AdultChild = 1,
        AWeak = 2,
        AMedium = 3,
        AStrong = 4,
        AMiniBoss = 5,
        ABoss = 6,
        Companion = 7,
        AConvoy = 8,
        YoungChild = 9,
    }

    /// <summary>How large a panel icon shows.</summary>
    public enum Importance
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }

    public sealed class ItemSprite
    {
        public ItemTypeId id;
        public Sprite? sprite;
    }

    /// <summary>A creature's icon by scheme id; an id that names no scheme never matches.</summary>
    public sealed class EnemySprite
    {
        public string schemeId = string.Empty;
        public Sprite? sprite;

        public EnemyScheme? Scheme => EnemyManager.InstanceOrNull?.IdToScheme.GetValueOrDefault(schemeId);
    }

    /// <summary>A companion's icon and the icons of the effect it gives, plain and improved by its talent.</summary>
    public sealed class AllySprite
    {
        public string schemeId = string.Empty;
        public Sprite? sprite;
        public Sprite? effectSprite;
        public Sprite? effectImproveSprite;

        public AllyScheme? Scheme => AllyManager.InstanceOrNull?.IdToScheme.GetValueOrDefault(schemeId);
    }

    public sealed class ResourceSprite
    {
        public ResourceType resourceType;
        public Sprite? sprite;
    }

    /// <summary>A spell's icon, by the spell data's id.</summary>
    public sealed class SpellSprite
    {
        public string name = string.Empty;
        public Sprite? sprite;
    }

    /// <summary>A player buff's icon, by the buff's name.</summary>
    public sealed class BuffSprite
    {
        public string name = string.Empty;
        public Sprite? sprite;
    }

    public sealed class QualityColorGradientPreset
    {
        public Quality quality;
        public TextGradient gradientPreset;
    }

    public sealed class NPCIconSettings
    {
        public Sprite? sprite;
        public NPCIconType iconType;
        public Importance importance;
    }

    public sealed class ImportanceScale
    {
        public Importance importance;
        public float scale = 1f;
    }
}
