using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The food kinds of the world and the tuning of food lying about.</summary>
public class FoodManager : Manager<FoodManager>
{
    public float _dropUnspawnTime = 60f;
    public float _graphicRange = 70f;
    public bool appearDisappearScaleEffect;
    public float scaleEffectDuration = 0.5f;
    public float _swimSpeed = 0.3f;
    public float _swimSync = 5f;
    public float _NPCSatietyMult = 2f;

    private readonly List<FoodTemplate> foodTemplates = new();
    private readonly Dictionary<ItemTypeId, FoodTemplate> idToFoodTemplate = new();
    private bool areTemplatesGathered;

    /// <summary>Seconds a dropped item lives once nobody sees it; also the lifetime of dead bodies.</summary>
    public float DropUnspawnTime => _dropUnspawnTime;

    /// <summary>Camera distance within which food is shown.</summary>
    public float GraphicRange => _graphicRange;

    public float ScaleEffectDuration => appearDisappearScaleEffect ? scaleEffectDuration : 0f;

    public float SwimSpeed => _swimSpeed;

    /// <summary>Spatial scale of the floating noise, so that pieces close together bob alike.</summary>
    public float SwimSync => _swimSync != 0f ? 1f / _swimSync : 0f;

    public float NPCSatietyMult => _NPCSatietyMult;

    public IReadOnlyList<FoodTemplate> FoodTemplates
    {
        get
        {
            GatherTemplates();
            return foodTemplates;
        }
    }

    public IReadOnlyDictionary<ItemTypeId, FoodTemplate> IdToFoodTemplate
    {
        get
        {
            GatherTemplates();
            return idToFoodTemplate;
        }
    }

    protected override void OnManagerInitialize() => GatherTemplates();

    protected override void OnManagerDestroy()
    {
    }

    /// <summary>Reads the templates under the manager again, after templates were added or removed.</summary>
    public void RefreshTemplates()
    {
        areTemplatesGathered = false;
        foodTemplates.Clear();
        idToFoodTemplate.Clear();
        GatherTemplates();
    }

    /// <summary>Every active template under the manager; a second template of a kind is reported and left out.</summary>
    private void GatherTemplates()
    {
        if (areTemplatesGathered)
        {
            return;
        }

        areTemplatesGathered = true;
        List<FoodTemplate> found = GetComponentsInChildren<FoodTemplate>();
        for (int i = 0; i < found.Count; i++)
        {
            FoodTemplate template = found[i];
            if (idToFoodTemplate.TryGetValue(template.Id, out FoodTemplate? first))
            {
                Log.Warning($"Food template '{template.Name}' repeats the kind {template.Id} of '{first.Name}' and is ignored.");
                continue;
            }

            foodTemplates.Add(template);
            idToFoodTemplate[template.Id] = template;
        }
    }
}
