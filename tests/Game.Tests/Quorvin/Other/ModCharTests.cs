/*
 * Pins down the arithmetic, change events and conversions of ModChar. A value is computed in two
 * stages: base modifiers act on the start value and give BaseValue, then current modifiers act on
 * BaseValue and give CurValue. Within a stage units are added, and percentages are taken from that
 * stage's source, not from the running sum. Watched records the Changed events in a list, which
 * tests clear after their set-up so that only the step under test is judged.
 */
using System.Text;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class ModCharTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Collects log messages of all types, so a test that expects a single message also fails on an
    /// unexpected warning.
    /// </summary>
    private readonly List<(string Message, LogType Type)> entries = new();
    private readonly List<(float Old, float New)> changes = new();

    public ModCharTests()
    {
        Log.MessageReceived += OnMessageReceived;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance's handler after the test has
        // ended.
        Log.MessageReceived -= OnMessageReceived;
        host.Dispose();
    }

    [Fact]
    public void BasePercentagesActOnTheStartValueAndCurrentOnesOnTheBaseValue()
    {
        ModChar modChar = Watched(new ModChar(10f));
        modChar.SetModifier("talent", ModChar.ModLevel.Base, ModChar.ValueType.Unit, 5f);
        // Ten percent is taken from the start value 10, not from 15: 10 + 5 + 1 = 16.
        modChar.SetModifier("buff", ModChar.ModLevel.Base, ModChar.ValueType.PercFromSource, 10f);
        Assert.Equal(16f, modChar.BaseValue);
        Assert.Equal(16f, modChar.CurValue);
        changes.Clear();

        // Half of the base value 16 is 8, giving 24. BaseValue itself is not affected by current
        // modifiers.
        modChar.SetModifier("spell", ModChar.ModLevel.Cur, ModChar.ValueType.PercFromSource, 50f);
        Assert.Equal(24f, modChar.CurValue);
        Assert.Equal(new[] { (16f, 24f) }, changes);

        // Removing the unit entry recomputes both stages: 10 + 1 = 11, then 11 + 5.5 = 16.5.
        modChar.RemoveModifier("talent", ModChar.ModLevel.Base);
        Assert.Equal(11f, modChar.BaseValue);
        Assert.Equal(16.5f, modChar.CurValue);
        Assert.Equal(16.5f, (float)modChar);
    }

    [Fact]
    public void SettingANearlyEqualValueRaisesNothingAndKeepsTheStoredEntry()
    {
        ModChar modChar = Watched(new ModChar(10f));
        modChar.SetModifier("a", ModChar.ModLevel.Cur, ModChar.ValueType.Unit, 5f);
        changes.Clear();

        // The type differs as well, yet the near-equal number alone decides that nothing is
        // stored. Had the entry become 5 percent, the value would be 10.5 instead of 15.
        modChar.SetModifier("a", ModChar.ModLevel.Cur, ModChar.ValueType.PercFromSource, 5.000001f);

        Assert.Empty(changes);
        Assert.Equal(15f, modChar.CurValue);
    }

    [Fact]
    public void ZeroUnderAnAbsentKeyAddsNoEntryButZeroUnderAPresentKeyKeepsIt()
    {
        var modChar = new ModChar(10f);

        modChar.SetModifier("a", ModChar.ModLevel.Base, ModChar.ValueType.Unit, 0f);
        Assert.False(modChar.HasModifier("a", ModChar.ModLevel.Base));

        modChar.SetModifier("a", ModChar.ModLevel.Base, ModChar.ValueType.Unit, 3f);
        // Zero does not remove an entry that exists; it stays under its key and contributes
        // nothing. Removal takes RemoveModifier.
        modChar.SetModifier("a", ModChar.ModLevel.Base, ModChar.ValueType.Unit, 0f);
        Assert.True(modChar.HasModifier("a", ModChar.ModLevel.Base));
        Assert.False(modChar.HasModifier("a", ModChar.ModLevel.Cur));
        Assert.Equal(10f, modChar.BaseValue);
    }

    [Fact]
    public void ReplacingAUnitEntryByAPercentageUnderTheSameNameLeavesTheUnitTotalWithoutIt()
    {
        var modChar = new ModChar(10f);
        modChar.SetModifier("a", ModChar.ModLevel.Base, ModChar.ValueType.Unit, 5f);
        Assert.Equal(15f, modChar.BaseValue);

        // The old 5 units must leave the total when the type changes: 10 + 20 percent of 10 is 12,
        // whereas a leftover unit part would give 17.
        modChar.SetModifier("a", ModChar.ModLevel.Base, ModChar.ValueType.PercFromSource, 20f);
        Assert.Equal(12f, modChar.BaseValue);

        modChar.RemoveModifier("a", ModChar.ModLevel.Base);
        Assert.Equal(10f, modChar.BaseValue);
    }

    [Fact]
    public void BaseChangeThatLeavesTheCurrentValueAloneRaisesNothing()
    {
        ModChar modChar = Watched(new ModChar(10f));
        modChar.SetModifier("off", ModChar.ModLevel.Cur, ModChar.ValueType.PercFromSource, -100f);
        Assert.Equal(0f, modChar.CurValue);
        changes.Clear();

        // The base rises from 10 to 15, but minus 100 percent of either is a current value of 0.
        // Changed follows CurValue, so it stays silent.
        modChar.SetModifier("talent", ModChar.ModLevel.Base, ModChar.ValueType.Unit, 5f);

        Assert.Equal(15f, modChar.BaseValue);
        Assert.Equal(0f, modChar.CurValue);
        Assert.Empty(changes);
    }

    [Fact]
    public void StartValueChangesRecomputeOnlyWhenDifferent()
    {
        ModChar modChar = Watched(new ModChar(10f));
        modChar.SetModifier("a", ModChar.ModLevel.Base, ModChar.ValueType.PercFromSource, 50f);
        changes.Clear();

        modChar.StartValue = 10f;
        Assert.Empty(changes);

        // The 50 percent entry is applied to the new start value: 20 + 10 = 30, up from 10 + 5 =
        // 15.
        modChar.StartValue = 20f;
        Assert.Equal(new[] { (15f, 30f) }, changes);
    }

    /// <summary>
    /// The fraction is cut off, not rounded or floored: 2.9999 gives 2, and -2.9 gives -2 where
    /// flooring would give -3.
    /// </summary>
    [Theory]
    [InlineData(2.9999f, 2)]
    [InlineData(2.9f, 2)]
    [InlineData(-2.9f, -2)]
    [InlineData(0.5f, 0)]
    public void IntConversionTruncatesTowardZero(float value, int expected)
    {
        Assert.Equal(expected, (int)new ModChar(value));
    }

    /// <summary>
    /// Leading underscores are dropped, the first letter is raised and later capitals get a space
    /// before them. A capital directly after the first letter gets none, so aBc becomes ABc.
    /// </summary>
    [Theory]
    [InlineData("attackPower", "Attack Power")]
    [InlineData("_hearing", "Hearing")]
    [InlineData("speedInWaterMinimum", "Speed In Water Minimum")]
    [InlineData("aBc", "ABc")]
    [InlineData("__x", "X")]
    public void DisplayNameSpacesTheWordsOfAFieldName(string fieldName, string expected)
    {
        // Leftover text shows that the builder is cleared before use, so callers can pass the same
        // one repeatedly.
        var builder = new StringBuilder("left over");

        Assert.Equal(expected, ModChar.GetDisplayName(fieldName, builder));
    }

    [Fact]
    public void ApplyModifierIsACheckingAidThatSaysSo()
    {
        var table = new Dictionary<string, ModChar.Modifier>
        {
            ["a"] = new(ModChar.ValueType.Unit, 5f),
            ["b"] = new(ModChar.ValueType.PercFromSource, 10f),
        };

        // Same rule as within one stage: 10 + 5 units + 10 percent of 10 = 16. The call also logs
        // a message saying that the method is meant for debugging.
        Assert.Equal(16f, ModChar.ApplyModifier(10f, table));
        Assert.Equal("Данный метод должен применяться только для отладки", Assert.Single(entries).Message);
    }

    /// <summary>
    /// Subscribes after construction, so the constructor's own value is not recorded. The handler
    /// also checks that the sender is the characteristic itself.
    /// </summary>
    private ModChar Watched(ModChar modChar)
    {
        modChar.Changed += (sender, args) =>
        {
            Assert.Same(modChar, sender);
            changes.Add((args.oldValue, args.newValue));
        };
        return modChar;
    }

    private void OnMessageReceived(string message, string stackTrace, LogType type) => entries.Add((message, type));
}
