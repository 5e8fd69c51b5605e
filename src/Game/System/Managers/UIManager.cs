using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Tweening;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The interface's look-up tables and tuning: the icons of food, creatures, companions, resources,
/// spells and buffs, the panel icon types and their sizes, the quality colours, the world panels'
/// ranges and the damage numbers' timing. Every look-up takes the first match in list order.
/// </summary>
public partial class UIManager : Manager<UIManager>
{
    public readonly List<ItemSprite> itemSprites = new();
    public readonly List<EnemySprite> enemySprites = new();
    public readonly List<AllySprite> allySprites = new();
    public readonly List<ResourceSprite> resourceSprites = new();
    public readonly List<SpellSprite> spellSprites = new();
    public readonly List<BuffSprite> buffSprites = new();
    public readonly List<NPCIconSettings> npcIconsSettings = new();
    public readonly List<ImportanceScale> importanceScales = new();
    public readonly List<QualityColorGradientPreset> qualityColorGradientPresets = new();

    /// <summary>Alpha factor of the creature, ally, defend, food and heap panels while the wolf fights.</summary>
    public float fightAlphaMultiplier = 0.5f;

    public bool foodPanelByGraphic = true;
    public float foodPanelRange = 70f;
    public bool foodIconOnly = true;
    public bool enemyPanelByGraphic;
    public float enemyPanelRange = 80f;
    public bool allyDemandAlways = true;
    public float allyPanelRange = 20f;
    public bool defendPanelByGraphic;
    public float defendPanelRange = 80f;

    public ModChar chestPanelRange = new(20f);
    public float chestPanelOffset = 1f;
    public ModChar heapPanelRange = new(20f);
    public float heapPanelOffset;

    // Damage numbers: one timing and scaling for every creature.
    public float damageLifetime = 0.4f;
    public float damageMoveTime = 0.5f;
    public float damageMoveSpeed = 50f;
    public Ease damageMoveEase = Ease.Linear;
    public float damageFadeDelay = 0.15f;
    public float damageFadeTime = 0.3f;
    public float damageIncScale = 1.4f;
    public float damageIncDuration = 0.2f;
    public Vector2 damageScaleValueRange = new(0.5f, 1.5f);
    public Vector2 damageScalePartRange = new(0.5f, 2f);
    public bool onlyPlayerTargetDamage = true;
    public bool addFamilyDamage = true;
    public float damageAddTime = 0.5f;

    /// <summary>The display parameters every panel kind uses unless it overrides them.</summary>
    public ExternalPanel? defaultExternalPanel;

    private bool isDefaultPanelSearched;

    /// <summary>The set panel, else the first one under the manager (inactive ones too), found once.</summary>
    public ExternalPanel? DefaultExternalPanel
    {
        get
        {
            if (defaultExternalPanel)
            {
                return defaultExternalPanel;
            }

            if (!isDefaultPanelSearched)
            {
                isDefaultPanelSearched = true;
                defaultExternalPanel = GameObject.GetComponentInChildren<ExternalPanel>(true);
            }

            return defaultExternalPanel ? defaultExternalPanel : null;
        }
    }

    public IReadOnlyList<ResourceSprite> ResourceSprites => resourceSprites;

    public IReadOnlyList<SpellSprite> SpellSprites => spellSprites;

    public IReadOnlyList<BuffSprite> BuffSprites => buffSprites;

    public IReadOnlyList<QualityColorGradientPreset> QualityColorGradients => qualityColorGradientPresets;

    public float FightAlphaMultiplier => fightAlphaMultiplier;

    public bool FoodPanelByGraphic => foodPanelByGraphic;

    public float FoodPanelRange => foodPanelRange;

    public bool FoodIconOnly => foodIconOnly;

    public bool EnemyPanelByGraphic => enemyPanelByGraphic;

    public float EnemyPanelRange => enemyPanelRange;

    public bool AllyDemandAlways => allyDemandAlways;

    public float AllyPanelRange => allyPanelRange;

    public bool DefendPanelByGraphic => defendPanelByGraphic;

    public float DefendPanelRange => defendPanelRange;

    public float ChestPanelRange => chestPanelRange.CurValue;

    public float ChestPanelOffset => chestPanelOffset;

    public float HeapPanelRange => heapPanelRange.CurValue;

    public float HeapPanelOffset => heapPanelOffset;

    public float DamageLifetime => damageLifetime;

    public float DamageMoveTime => damageMoveTime;

    public float DamageMoveSpeed => damageMoveSpeed;

    public Ease DamageMoveEase => damageMoveEase;

    public float DamageFadeDelay => damageFadeDelay;

    public float DamageFadeTime => damageFadeTime;

    public float DamageIncScale => damageIncScale;

    public float DamageIncDuration => damageIncDuration;

    public Vector2 DamageScaleValueRange => damageScaleValueRange;

    public Vector2 DamageScalePartRange => damageScalePartRange;

    public bool OnlyPlayerTargetDamage => onlyPlayerTargetDamage;

    public bool AddFamilyDamage => addFamilyDamage;

    public float DamageAddTime => damageAddTime;

    /// <summary>The icon of one food kind: an exact kind, not a mask.</summary>
    public Sprite? GetItemSprite(ItemTypeId itemId)
    {
        for (int i = 0; i < itemSprites.Count; i++)
        {
            if (itemSprites[i].id == itemId)
            {
                return itemSprites[i].sprite;
            }
        }

        return null;
    }

    public Sprite? GetEnemySprite(EnemyScheme? scheme)
    {
        if (scheme == null)
        {
            return null;
        }

        for (int i = 0; i < enemySprites.Count; i++)
        {
            if (ReferenceEquals(enemySprites[i].Scheme, scheme))
            {
                return enemySprites[i].sprite;
            }
        }

        return null;
    }

    public Sprite? GetAllySprite(AllyScheme? scheme) => FindAlly(scheme)?.sprite;

    /// <summary>The companion's effect icon; an entry without an improved icon gives none for an improved companion.</summary>
    public Sprite? GetAllyEffectSprite(AllyScheme? scheme, bool improved)
    {
        AllySprite? entry = FindAlly(scheme);
        if (entry == null)
        {
            return null;
        }

        return improved ? entry.effectImproveSprite : entry.effectSprite;
    }

    /// <summary>
    /// The icon of a panel icon type and its full-size scale, from its importance. A type without an
    /// entry gives no sprite and scale 1; an importance without a scale gives 1, so a panel still shows.
    /// </summary>
    public (Sprite? Sprite, float Scale) GetNPCIcon(NPCIconType iconType)
    {
        for (int i = 0; i < npcIconsSettings.Count; i++)
        {
            NPCIconSettings settings = npcIconsSettings[i];
            if (settings.iconType != iconType)
            {
                continue;
            }

            for (int j = 0; j < importanceScales.Count; j++)
            {
                if (importanceScales[j].importance == settings.importance)
                {
                    return (settings.sprite, importanceScales[j].scale);
                }
            }

            return (settings.sprite, 1f);
        }

        return (null, 1f);
    }

    /// <summary>The icon of the icon type whose name is the archetype's id; none when no type has that name.</summary>
    public Sprite? GetArchetypeSprite(FighterArchetype? archetype)
    {
        if (archetype == null)
        {
            return null;
        }

        // By name only: an id such as "6" parses as an icon type but is no icon type's name.
        for (int i = 0; i < npcIconsSettings.Count; i++)
        {
            if (string.Equals(Enum.GetName(npcIconsSettings[i].iconType), archetype.Id, StringComparison.Ordinal))
            {
                return npcIconsSettings[i].sprite;
            }
        }

        return null;
    }

    /// <summary>The first resource icon of <paramref name="type"/>.</summary>
    public Sprite? GetResourceSprite(ResourceType type)
    {
        for (int i = 0; i < resourceSprites.Count; i++)
        {
            if (resourceSprites[i].resourceType == type)
            {
                return resourceSprites[i].sprite;
            }
        }

        return null;
    }

    /// <summary>The first spell icon named by the spell data's id.</summary>
    public Sprite? GetSpellSprite(string? spellId)
    {
        for (int i = 0; i < spellSprites.Count; i++)
        {
            if (string.Equals(spellSprites[i].name, spellId, StringComparison.Ordinal))
            {
                return spellSprites[i].sprite;
            }
        }

        return null;
    }

    /// <summary>The first buff icon named by the player buff's name.</summary>
    public Sprite? GetBuffSprite(string? buffName)
    {
        for (int i = 0; i < buffSprites.Count; i++)
        {
            if (string.Equals(buffSprites[i].name, buffName, StringComparison.Ordinal))
            {
                return buffSprites[i].sprite;
            }
        }

        return null;
    }

    /// <summary>The title gradient of a quality; none when the table has no entry for it.</summary>
    public TextGradient? GetQualityGradient(Quality quality)
    {
        for (int i = 0; i < qualityColorGradientPresets.Count; i++)
        {
            if (qualityColorGradientPresets[i].quality == quality)
            {
                return qualityColorGradientPresets[i].gradientPreset;
            }
        }

        return null;
    }

    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(chestPanelRange), chestPanelRange),
            (nameof(heapPanelRange), heapPanelRange),
        ];

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }

    private AllySprite? FindAlly(AllyScheme? scheme)
    {
        if (scheme == null)
        {
            return null;
        }

        for (int i = 0; i < allySprites.Count; i++)
        {
            if (ReferenceEquals(allySprites[i].Scheme, scheme))
            {
                return allySprites[i];
            }
        }

        return null;
    }
}
