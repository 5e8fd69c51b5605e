namespace Howlwood.Game.Content;

/// <summary>What the wolf learns from what it finds lying in the forest: a key or a scroll is rarer than a gem, so it pays more.</summary>
public static class ForestFindsCatalogue
{
    public const float GemExperience = 10f;
    public const float KeyExperience = 40f;
    public const float ScrollExperience = 30f;

    public static void Populate(ResourceManager resources)
    {
        resources.forestGemExperience.StartValue = GemExperience;
        resources.forestKeyExperience.StartValue = KeyExperience;
        resources.forestScrollExperience.StartValue = ScrollExperience;
    }
}
