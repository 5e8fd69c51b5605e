using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Heap tuning.</summary>
public class HeapManager : Manager<HeapManager>
{
    public ModChar digExperience = new(0f);

    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(digExperience), digExperience),
        ];

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
