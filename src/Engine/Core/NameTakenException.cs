namespace Howlwood.Engine.Core;

/// <summary>A write found a folder at the name it must replace: the folder may hold anything, so it is left alone.</summary>
internal sealed class NameTakenException : IOException
{
    public NameTakenException(string path)
        : base("a folder stands at " + path + ", where the game writes a file")
    {
    }
}
