/*
 * Checks how the name-to-characteristic registry is gathered from the manager components in the
 * object tree. BuildManagersRoot makes a root with one child object per manager; a test then reads
 * ModChar.NameToModChar or ValidateName and compares the answer with the managers' own fields. The
 * registry is filled on a read and then kept until Runtime.Reset, so the tree has to be complete,
 * and any object switched off, before a test first touches it. xUnit creates a new instance of the
 * class for each test, which gives each one its own host.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class ModCharRegistryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void RegistryHoldsEveryManagerCharacteristicByFieldName()
    {
        GameObject root = BuildManagersRoot();
        var managers = root.GetComponentsInChildren<IManager>();

        IReadOnlyDictionary<string, ModChar> registry = ModChar.NameToModChar;

        // 82 is the sum of the counts expected in EachManagerListsItsOwnCount, so there is no room
        // for two managers sharing a name.
        Assert.Equal(82, registry.Count);
        foreach (IManager manager in managers)
        {
            foreach ((string name, ModChar value) in manager.GetModChars())
            {
                Assert.Same(value, registry[name]);
            }
        }

        PlayerManager player = root.GetComponentInChildren<PlayerManager>()!;
        Assert.Same(player.attackPower, registry["attackPower"]);
        Assert.Same(player.waterWalking, registry["waterWalking"]);
    }

    [Fact]
    public void EachManagerListsItsOwnCount()
    {
        GameObject root = BuildManagersRoot();
        var counts = new Dictionary<string, int>();
        foreach (IManager manager in root.GetComponentsInChildren<IManager>())
        {
            counts[manager.GetType().Name] = manager.GetModChars().Count();
        }

        var expected = new Dictionary<string, int>
        {
            ["PlayerManager"] = 39,
            ["SpellManager"] = 16,
            ["AllyManager"] = 8,
            ["ResourceManager"] = 5,
            ["NPCManager"] = 4,
            ["FamilyManager"] = 3,
            ["EnemyManager"] = 2,
            ["UIManager"] = 2,
            ["ChestManager"] = 1,
            ["HeapManager"] = 1,
            ["TalentManager"] = 1,
            ["SkinManager"] = 0,
            ["VFXManager"] = 0,
            ["DualStickControlManager"] = 0,
        };
        // Both sides are sorted by key because dictionary order is not guaranteed. Managers with
        // no characteristics are compared too, so adding a manager to BuildManagersRoot or
        // dropping one fails here.
        Assert.Equal(expected.OrderBy(p => p.Key), counts.OrderBy(p => p.Key));
    }

    [Fact]
    public void ManagersOnInactiveObjectsAreLeftOut()
    {
        GameObject root = BuildManagersRoot();
        // This has to precede the first registry read, since a registry already built would still
        // hold the spell entries. Without the 16 of SpellManager, 82 becomes 66.
        root.GetComponentInChildren<SpellManager>()!.GameObject.SetActive(false);

        Assert.Equal(66, ModChar.NameToModChar.Count);
        Assert.False(ModChar.ValidateName("fireballBonusLevel"));
    }

    /// <summary>
    /// Null and empty names answer false instead of throwing, and the lookup is case-sensitive:
    /// attackPower is found, AttackPower is not.
    /// </summary>
    [Theory]
    [InlineData("attackPower", true)]
    [InlineData("digExperience", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("notACharacteristic", false)]
    [InlineData("AttackPower", false)]
    public void ValidateNameAnswersFromTheRegistry(string? name, bool expected)
    {
        BuildManagersRoot();

        Assert.Equal(expected, ModChar.ValidateName(name));
    }

    [Fact]
    public void RegistryIsBuiltOnceAndKept()
    {
        GameObject root = BuildManagersRoot();
        IReadOnlyDictionary<string, ModChar> first = ModChar.NameToModChar;

        // The new manager is active and sits under the same root, so a registry rebuilt on the
        // next read would differ from the first one.
        new GameObject("Extra", root.Transform).AddComponent<ExtraManager>();

        Assert.Same(first, ModChar.NameToModChar);
        Assert.False(ModChar.ValidateName(nameof(ExtraManager.extraCharacteristic)));
    }

    [Fact]
    public void RegistryIsRebuiltAfterARuntimeReset()
    {
        BuildManagersRoot();
        ModChar before = ModChar.NameToModChar["luck"];

        // The reset drops the kept registry. The second root brings a new PlayerManager, and the
        // name luck must now lead to that one's field.
        Runtime.Reset();
        GameObject root = BuildManagersRoot();

        Assert.NotSame(before, ModChar.NameToModChar["luck"]);
        Assert.Same(root.GetComponentInChildren<PlayerManager>()!.luck, ModChar.NameToModChar["luck"]);
    }

    private static GameObject BuildManagersRoot()
    {
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        Add<PlayerManager>(root);
        Add<SpellManager>(root);
        Add<AllyManager>(root);
        Add<ResourceManager>(root);
        Add<NPCManager>(root);
        Add<FamilyManager>(root);
        Add<EnemyManager>(root);
        Add<UIManager>(root);
        Add<ChestManager>(root);
        Add<HeapManager>(root);
        Add<TalentManager>(root);
        Add<SkinManager>(root);
        Add<VFXManager>(root);
        Add<DualStickControlManager>(root);
        return root;
    }

    /// <summary>
    /// Gives each manager its own child object, so that a test can deactivate one without touching
    /// the others.
    /// </summary>
    private static void Add<T>(GameObject root) where T : Component, new()
        => new GameObject(typeof(T).Name, root.Transform).AddComponent<T>();

    private sealed class ExtraManager : Manager<ExtraManager>
    {
        public ModChar extraCharacteristic = new(1f);

        public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
            [(nameof(extraCharacteristic), extraCharacteristic)];

        protected override void OnManagerInitialize()
        {
        }

        protected override void OnManagerDestroy()
        {
        }
    }
}
