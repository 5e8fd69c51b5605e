using System.Reflection;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Frame;

/// <summary>
/// Subscriptions are kept by the ledger (<c>Behaviour.Subscribe</c>, <c>SubscribeWhileEnabled</c>, or a
/// <see cref="SubscriptionLedger"/> where the owner is no component), never by a flag of the owner's
/// own: no field of the engine or the game is a boolean named after being subscribed.
/// Reflection is used here only, to find them all without a list that would fall behind.
/// </summary>
public sealed class SubscriptionFlagTests
{
    /// <summary>Flags meant to stay, each with why; none so far.</summary>
    private static readonly Dictionary<string, string> Kept = new();

    [Fact]
    public void NoTypeKeepsItsOwnSubscriptionFlag()
    {
        Assembly[] assemblies = [typeof(Runtime).Assembly, typeof(Howlwood.Game.Quorvin.StaticStateReset).Assembly];
        List<string> flags = FlagsIn(assemblies.SelectMany(a => a.GetTypes()));
        Assert.True(flags.Count == 0, "Subscription flags beside the ledger: " + string.Join(", ", flags));
    }

    [Fact]
    public void TheCheckFindsAFlag()
    {
        Assert.True(new FlaggedProbe().Toggle());
        Assert.Equal([typeof(FlaggedProbe).FullName + ".isSubscribed"], FlagsIn([typeof(FlaggedProbe), typeof(SubscriptionFlagTests)]));
    }

    private static List<string> FlagsIn(IEnumerable<Type> types)
    {
        const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var flags = new List<string>();
        foreach (Type type in types)
        {
            foreach (FieldInfo field in type.GetFields(All))
            {
                string name = type.FullName + "." + field.Name;
                if (field.FieldType == typeof(bool) && field.Name.Contains("subscribed", StringComparison.OrdinalIgnoreCase) && !Kept.ContainsKey(name))
                {
                    flags.Add(name);
                }
            }
        }

        return flags;
    }

    // The shape the check looks for; it lives here, outside the assemblies it scans.
    private sealed class FlaggedProbe
    {
        private bool isSubscribed;

        public bool Toggle() => isSubscribed = !isSubscribed;
    }
}
