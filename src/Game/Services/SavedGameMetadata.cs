namespace Howlwood.Game;

/// <summary>An opened saved game, as the platform hands it back.</summary>
public sealed class SavedGameMetadata
{
    public SavedGameMetadata(string name, DateTime lastModified, long length)
    {
        Name = name;
        LastModified = lastModified;
        Length = length;
    }

    public string Name { get; }

    public DateTime LastModified { get; }

    public long Length { get; }

    public bool IsOpen { get; internal set; } = true;
}
