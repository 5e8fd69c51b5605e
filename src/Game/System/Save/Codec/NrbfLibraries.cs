namespace Howlwood.Game;

/// <summary>
/// Library names written into the stream. Collection types carry the names their classic
/// libraries had, so that any reader of the format resolves them the usual way; the game's own
/// types carry a fixed name so that a new build version does not orphan old saves.
/// </summary>
internal static class NrbfLibraries
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string SystemLibrary = "System, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string SystemCoreLibrary = "System.Core, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string GameLibrary = "Howlwood.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>Libraries a save may declare; the core library is implied and never declared.</summary>
    public static bool IsAllowed(string name)
        => name == GameLibrary || name == SystemLibrary || name == SystemCoreLibrary;

    /// <summary>A type name with its library, as it appears inside generic arguments.</summary>
    public static string Qualify(string typeName, string? library)
        => typeName + ", " + (library ?? CoreLibrary);

    /// <summary>Key of a type in the allow-list of names.</summary>
    public static string Key(string typeName, string? library)
        => library == null ? typeName : typeName + "|" + library;
}
