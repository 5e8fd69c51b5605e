/*
 * Builds, on first use, the registry that decides which .NET types a saved member may have.
 * SaveManager looks up each listed member's type in it when it collects its sections, then uses
 * the save type it finds to encode, decode and check the value. A member whose type is not found
 * is logged as an error and left out of the save.
 */
namespace Howlwood.Game;

/// <summary>Every type a saved member of the game may have, registered by its .NET type.</summary>
public static class GameSaveTypes
{
    private static SaveTypeRegistry? registry;

    /// <summary>
    /// Create runs on the first read only; later reads get the same registry.
    /// </summary>
    public static SaveTypeRegistry Registry => registry ??= Create();

    private static SaveTypeRegistry Create()
    {
        var types = new SaveTypeRegistry();
        SaveType<string> text = SaveTypes.String;
        SaveType<int> whole = SaveTypes.Int;
        SaveType<float> real = SaveTypes.Float;

        types.Add(SaveTypes.Enum<Gender>());
        types.Add(SaveTypes.Enum<JoystickType>());
        types.Add(SaveTypes.Enum<ResolutionSetting.Quality>());
        // Collections are registered as complete types, so a string-to-float map and a
        // string-to-int map need an entry each, and a new combination of key and value needs its
        // own line.
        types.Add(SaveTypes.ListOf(text));
        types.Add(SaveTypes.SetOf(text));
        types.Add(SaveTypes.SetOf(whole));
        types.Add(SaveTypes.QueueOf(whole));
        types.Add(SaveTypes.SetOf(SaveTypes.Enum<Quality>()));
        types.Add(SaveTypes.SetOf(SaveTypes.Enum<ItemTypeId>()));
        types.Add(SaveTypes.SetOf(SaveTypes.Enum<ChestRewardType>()));
        types.Add(SaveTypes.MapOf(text, real));
        types.Add(SaveTypes.MapOf(text, whole));
        types.Add(SaveTypes.MapOf(whole, whole));
        types.Add(SaveTypes.MapOf(SaveTypes.Enum<ChestRewardType>(), real));
        types.Add(SaveTypes.MapOf(SaveTypes.Enum<GuideElementId>(), real));
        types.Add(SaveTypes.MapOf(SaveTypes.Enum<ResourceType>(), whole));
        types.Add(SaveTypes.MapOf(SaveTypes.Enum<Quality>(), whole));
        types.Add(SaveTypes.MapOf(text, SaveTypes.PairOf(real, real)));
        types.Add(SaveTypes.ListOf(SaveTypes.PairOf(text, real)));
        types.Add(SaveTypes.QueueOf(SaveTypes.PairOf(whole, real)));
        types.Add(SaveTypes.ListOf(SaveTypes.TripleOf(text, whole, real)));
        types.Add(SaveTypes.ListOf(SaveTypes.FamilyMember));
        return types;
    }
}
