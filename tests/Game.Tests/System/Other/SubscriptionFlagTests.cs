using System.Reflection;
using System.Reflection.Emit;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Frame;

/// <summary>
/// Subscriptions are kept by the ledger (<c>Behaviour.Subscribe</c>, <c>SubscribeWhileEnabled</c>, or a
/// <see cref="SubscriptionLedger"/> where the owner is no component), never by a flag of the owner's
/// own: no field of the engine or the game is a boolean named after being subscribed, and no method
/// both reads an initialisation flag and adds an event handler (the "init once, then +=" shape).
/// Reflection is used here only, to find them all without a list that would fall behind.
/// </summary>
public sealed class SubscriptionFlagTests
{
    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Flags and guarded subscriptions meant to stay, each with why.</summary>
    private static readonly Dictionary<string, string> Kept = new()
    {
        ["Howlwood.Game.JoystickSetting.Init"] = "the joystick applier initialises once per run by its static flag, whichever instance asks first",
    };

    /// <summary>
    /// Init-guarded subscriptions older than this check. Each moves to the ledger when its type is next
    /// worked on and leaves this list then; nothing new may join it.
    /// </summary>
    private static readonly HashSet<string> Older =
    [
        "Howlwood.Game.NPCController.Spawn",
        "Howlwood.Game.RequiredCompanion.Initialize",
        "Howlwood.Game.ExtraIdleChecker.OnStateEnter",
        "Howlwood.Game.NPCDamageDealer.Initialize",
        "Howlwood.Game.PlayerDamageDealer.Initialize",
        "Howlwood.Game.StunController.Initialize",
        "Howlwood.Game.MenuWolf.Initialize",
        "Howlwood.Game.AllyPanel.Spawn",
        "Howlwood.Game.ExternalPanels.OnInitializeUI",
    ];

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private static Type[] Scanned => [.. new[] { typeof(Runtime).Assembly, typeof(Howlwood.Game.Quorvin.StaticStateReset).Assembly }.SelectMany(a => a.GetTypes())];

    [Fact]
    public void NoTypeKeepsItsOwnSubscriptionFlag()
    {
        List<string> flags = FlagsIn(Scanned);
        Assert.True(flags.Count == 0, "Subscription flags beside the ledger: " + string.Join(", ", flags));
    }

    [Fact]
    public void NoMethodSubscribesBehindAnInitialisationFlag()
    {
        List<string> guarded = GuardedSubscriptionsIn(Scanned);
        Assert.True(guarded.Count == 0, "Subscriptions behind an init flag instead of the ledger: " + string.Join(", ", guarded));
    }

    [Fact]
    public void TheChecksFindBothShapes()
    {
        Assert.True(new FlaggedProbe().Toggle());
        Assert.Equal([typeof(FlaggedProbe).FullName + ".isSubscribed"], FlagsIn([typeof(FlaggedProbe), typeof(SubscriptionFlagTests)]));

        var guarded = new GuardedProbe();
        guarded.Initialize();
        guarded.Initialize();
        Assert.Equal([typeof(GuardedProbe).FullName + ".Initialize"], GuardedSubscriptionsIn([typeof(GuardedProbe), typeof(LedgerProbe), typeof(SubscriptionFlagTests)]));
    }

    private static List<string> FlagsIn(IEnumerable<Type> types)
    {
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

    /// <summary>Methods that touch a boolean init flag of their type and add an event handler in the same body.</summary>
    private static List<string> GuardedSubscriptionsIn(IEnumerable<Type> types)
    {
        var found = new List<string>();
        foreach (Type type in types)
        {
            FieldInfo[] initFlags = [.. type.GetFields(All).Where(IsInitFlag)];
            if (initFlags.Length == 0)
            {
                continue;
            }

            foreach (MethodBase method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                (bool touchesFlag, bool addsHandler) = Scan(method, initFlags);
                string name = type.FullName + "." + method.Name;
                if (touchesFlag && addsHandler && !Kept.ContainsKey(name) && !Older.Contains(name))
                {
                    found.Add(name);
                }
            }
        }

        return found;
    }

    private static bool IsInitFlag(FieldInfo field)
        => field.FieldType == typeof(bool)
        && (field.Name.Contains("initiali", StringComparison.OrdinalIgnoreCase) || field.Name.Contains("inited", StringComparison.OrdinalIgnoreCase));

    private static (bool TouchesFlag, bool AddsHandler) Scan(MethodBase method, FieldInfo[] initFlags)
    {
        byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null)
        {
            return (false, false);
        }

        bool touchesFlag = false;
        bool addsHandler = false;
        int at = 0;
        while (at < il.Length)
        {
            short value = il[at] == 0xFE && at + 1 < il.Length ? (short)(0xFE00 | il[at + 1]) : il[at];
            if (!OpCodesByValue.TryGetValue(value, out OpCode code))
            {
                break;
            }

            at += code.Size;
            int token = at + 4 <= il.Length ? BitConverter.ToInt32(il, at) : 0;
            if (code.OperandType == OperandType.InlineField && Resolve<FieldInfo>(() => method.Module.ResolveField(token, GenericsOf(method.DeclaringType), GenericsOf(method))) is FieldInfo field)
            {
                touchesFlag |= initFlags.Any(f => f.Name == field.Name && f.DeclaringType == field.DeclaringType);
            }
            else if (code.OperandType == OperandType.InlineMethod && Resolve<MethodBase>(() => method.Module.ResolveMethod(token, GenericsOf(method.DeclaringType), GenericsOf(method))) is MethodBase called)
            {
                addsHandler |= called.IsSpecialName && called.Name.StartsWith("add_", StringComparison.Ordinal);
            }

            at += OperandSize(code, il, at);
        }

        return (touchesFlag, addsHandler);
    }

    private static Type[]? GenericsOf(Type? type) => type is { IsGenericType: true } ? type.GetGenericArguments() : null;

    private static Type[]? GenericsOf(MethodBase method) => method.IsGenericMethod ? method.GetGenericArguments() : null;

    private static T? Resolve<T>(Func<T?> resolve) where T : class
    {
        try
        {
            return resolve();
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static int OperandSize(OpCode code, byte[] il, int at) => code.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, at)),
        _ => 4,
    };

    // The shapes the checks look for; they live here, outside the assemblies they scan.
    private sealed class FlaggedProbe
    {
        private bool isSubscribed;

        public bool Toggle() => isSubscribed = !isSubscribed;
    }

    private sealed class GuardedProbe
    {
        private bool isInitialized;

        public static event Action? Happened;

        public void Initialize()
        {
            if (isInitialized)
            {
                return;
            }

            isInitialized = true;
            Happened += OnHappened;
            Happened?.Invoke();
        }

        private void OnHappened()
        {
        }
    }

    // An init flag beside handlers added elsewhere, as the ledger's pairs do, is no finding.
    private sealed class LedgerProbe
    {
        private bool isInitialized;

        public static event Action? Happened;

        public bool Initialize()
        {
            isInitialized = true;
            AddHandlers();
            return isInitialized;
        }

        private void AddHandlers()
        {
            Happened += OnHappened;
            Happened?.Invoke();
        }

        private void OnHappened()
        {
        }
    }
}
