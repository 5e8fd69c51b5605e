namespace Howlwood.Game;

/// <summary>The kinds of heap; a heap has exactly one, spawn points accept a mask of them.</summary>
[Flags]
public enum HeapType
{
    None = 0,
    Sand = 1,
    Ground = 2,
    Stick = 4,
    Stone = 8,
}
