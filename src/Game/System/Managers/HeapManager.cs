using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The tuning every heap shares and the heap kinds' templates (its <see cref="HeapTemplate"/> children).</summary>
public class HeapManager : Manager<HeapManager>
{
    /// <summary>Percent of the model's height a fully dug heap has sunk by.</summary>
    public float digMaximum = 20f;

    /// <summary>Seconds a dug-out heap takes to sink away.</summary>
    public float digDisappearTime = 0.2f;

    public float interactionRange = 5f;
    public float graphicRange = 90f;
    public bool appearDisappearScaleEffect;
    public float scaleEffectDuration = 0.5f;
    public ModChar digExperience = new(100f);

    /// <summary>The drop table of every heap.</summary>
    public List<DropResource> dropResources = new();

    private readonly Dictionary<HeapType, HeapTemplate> typeToTemplate = new();

    public IReadOnlyDictionary<HeapType, HeapTemplate> TypeToTemplate => typeToTemplate;

    public List<DropResource> DropResources => dropResources;

    public float DigMaximum => digMaximum;

    public float DigDisappearTime => digDisappearTime;

    public float InteractionRange => interactionRange;

    public float GraphicRange => graphicRange;

    public float ScaleEffectDuration => appearDisappearScaleEffect ? scaleEffectDuration : 0f;

    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(digExperience), digExperience),
        ];

    /// <summary>The template of a kind, or null when the kind has none.</summary>
    public HeapTemplate? GetTemplate(HeapType type) => typeToTemplate.GetValueOrDefault(type);

    protected override void OnManagerInitialize()
    {
        typeToTemplate.Clear();

        // A later template of the same kind replaces an earlier one.
        foreach (HeapTemplate template in GetComponentsInChildren<HeapTemplate>(true))
        {
            typeToTemplate[template.Type] = template;
        }
    }

    protected override void OnManagerDestroy()
    {
    }
}
