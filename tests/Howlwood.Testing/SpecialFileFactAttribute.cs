using Xunit;

namespace Howlwood.Testing;

/// <summary>A fact that needs real special files (<see cref="SpecialFiles"/>); skipped, with the reason, where the system has none.</summary>
public sealed class SpecialFileFactAttribute : FactAttribute
{
    public SpecialFileFactAttribute()
    {
        if (SpecialFiles.Unsupported is { } reason)
        {
            Skip = reason;
        }
    }
}
