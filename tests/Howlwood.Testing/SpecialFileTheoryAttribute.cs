using Xunit;

namespace Howlwood.Testing;

/// <summary>A theory that needs real special files (<see cref="SpecialFiles"/>); skipped, with the reason, where the system has none.</summary>
public sealed class SpecialFileTheoryAttribute : TheoryAttribute
{
    public SpecialFileTheoryAttribute()
    {
        if (SpecialFiles.Unsupported is { } reason)
        {
            Skip = reason;
        }
    }
}
