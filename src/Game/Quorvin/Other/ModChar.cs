/*
 * Holds a number that named modifiers adjust in two stages, and recomputes it whenever an input
 * changes. SetModifier and RemoveModifier edit a table keyed by name and keep running totals per
 * level and value type; UpdateValue then derives the base value from the start value and the
 * current value from the base value. Changed is raised when the current value differs from the
 * previous one. Reads of BaseValue and CurValue trigger the first computation if needed. A static
 * registry, filled from the managers' own listings, finds characteristics by name.
 */
using System.Text;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// A modifiable characteristic. Base-level modifiers act on the start value and give the base
/// value; current-level modifiers act on the base value and give the current value. Modifiers are
/// keyed by name, one entry per name and level.
/// </summary>
public sealed class ModChar
{
    /// <summary>
    /// Null means not built yet. The reset hook puts it back to null, so the next read of
    /// NameToModChar collects the managers present at that time.
    /// </summary>
    private static Dictionary<string, ModChar>? nameToModChar;

    private readonly Dictionary<string, Modifier> baseModifiers = new();
    private readonly Dictionary<string, Modifier> curModifiers = new();
    /// <summary>
    /// Running sums of the two tables, so that UpdateValue need not walk the modifiers. Every edit
    /// of a table must make the matching edit here, or the values drift away from the entries.
    /// </summary>
    private Dictionary<ModLevel, Dictionary<ValueType, float>>? modTargetToModifier;
    private float startValue;
    private float baseValue;
    private float curValue;
    private bool isInitialized;

    static ModChar()
    {
        StaticStateReset.Register(() => nameToModChar = null);
    }

    public ModChar(float startValue)
    {
        this.startValue = startValue;
        // Only the current value is preset; baseValue stays 0 until UpdateValue runs, which is why
        // BaseValue is read through EnsureInitialized. The preset also keeps a first computation
        // without modifiers from counting as a change.
        curValue = startValue;
    }

    public event EventHandler<ChangedEventArgs>? Changed;

    public enum ModLevel
    {
        Base = 1,
        Cur = 2,
    }

    public enum ValueType
    {
        /// <summary>Added unchanged.</summary>
        Unit = 0,

        /// <summary>A percentage of the value the level starts from.</summary>
        PercFromSource = 1,
    }

    /// <summary>Every characteristic held by a manager, by its field name; built on first use and kept.</summary>
    public static IReadOnlyDictionary<string, ModChar> NameToModChar => nameToModChar ??= BuildRegistry();

    public float StartValue
    {
        get => startValue;
        set
        {
            if (value == startValue)
            {
                return;
            }

            startValue = value;
            UpdateValue();
        }
    }

    public float BaseValue
    {
        get
        {
            EnsureInitialized();
            return baseValue;
        }
    }

    public float CurValue
    {
        get
        {
            EnsureInitialized();
            return curValue;
        }
    }

    public static implicit operator float(ModChar modChar) => modChar.CurValue;

    /// <summary>Truncates toward zero. Explicit, so that arithmetic on a characteristic stays in floats.</summary>
    public static explicit operator int(ModChar modChar) => (int)modChar.CurValue;

    public static bool ValidateName(string? modCharName)
    {
        if (string.IsNullOrEmpty(modCharName))
        {
            // Dictionary lookups throw on a null key, so null is answered before the registry is
            // touched.
            return false;
        }

        return NameToModChar.ContainsKey(modCharName);
    }

    /// <summary>A label for tools: "attackPower" gives "Attack Power", "_hearing" gives "Hearing".</summary>
    public static string GetDisplayName(string fieldName, StringBuilder displayNameBuilder)
    {
        displayNameBuilder.Clear();
        int index = 0;
        // Skips leading underscores, digits and other non-letters. A name without any letter gives
        // an empty string.
        while (index < fieldName.Length && !char.IsLetter(fieldName[index]))
        {
            index++;
        }

        if (index >= fieldName.Length)
        {
            return string.Empty;
        }

        displayNameBuilder.Append(char.ToUpperInvariant(fieldName[index]));
        for (index++; index < fieldName.Length; index++)
        {
            char character = fieldName[index];
            // No space goes in while only the first letter is written, so "aBc" gives "ABc". Later
            // capitals are split one by one: "maxHP" gives "Max H P".
            bool followsFirstLetter = displayNameBuilder.Length == 1;
            if (char.IsUpper(character) && !followsFirstLetter && displayNameBuilder[^1] != ' ')
            {
                displayNameBuilder.Append(' ');
            }

            displayNameBuilder.Append(character);
        }

        return displayNameBuilder.ToString();
    }

    /// <summary>A checking aid: the source value with the given table applied from scratch.</summary>
    public static float ApplyModifier(float sourceValue, IReadOnlyDictionary<string, Modifier> modifiers)
    {
        Log.Warning("Данный метод должен применяться только для отладки");
        float units = 0f;
        float percents = 0f;
        foreach (Modifier modifier in modifiers.Values)
        {
            if (modifier.valueType == ValueType.Unit)
            {
                units += modifier.value;
            }
            else
            {
                percents += modifier.value;
            }
        }

        // Uses the same formula as UpdateValue but sums the entries afresh. Compare the two with a
        // tolerance, since running float totals may round differently.
        return Apply(sourceValue, units, percents);
    }

    public bool HasModifier(string key, ModLevel level) => TableOf(level).ContainsKey(key);

    public void SetModifier(string key, ModLevel level, ValueType valueType, float value)
    {
        Dictionary<string, Modifier> table = TableOf(level);
        bool hasOld = table.TryGetValue(key, out Modifier old);
        // A missing entry counts as 0, so a new modifier of about zero is not stored and
        // HasModifier stays false for it.
        float oldValue = hasOld ? old.value : 0f;
        if (value.NearlyEqual(oldValue))
        {
            return;
        }

        table[key] = new Modifier(valueType, value);
        Dictionary<ValueType, float> totals = TotalsOf(level);
        if (hasOld)
        {
            // The old amount leaves the total of its old type, which may differ from the new one.
            // Replacing Unit 5 by PercFromSource 10 lowers the unit total by 5 and raises the
            // percentage total by 10.
            totals[old.valueType] -= old.value;
        }

        totals[valueType] += value;
        UpdateValue();
    }

    public void RemoveModifier(string key, ModLevel level)
    {
        Dictionary<string, Modifier> table = TableOf(level);
        // Removing an unknown key changes nothing and raises no event. Otherwise the removed entry
        // tells which total to lower and by how much.
        if (!table.Remove(key, out Modifier old))
        {
            return;
        }

        TotalsOf(level)[old.valueType] -= old.value;
        UpdateValue();
    }

    public override string ToString() => CurValue.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Percentages are summed first and taken from the source value, so they do not compound. With
    /// source 100, units 5 and percents 10 the result is 5 + 10 + 100 = 115; a further 20 percent
    /// at the current level then gives 23 + 115 = 138.
    /// </summary>
    private static float Apply(float sourceValue, float units, float percents)
        => (units + (percents * 0.01f * sourceValue)) + sourceValue;

    private static Dictionary<string, ModChar> BuildRegistry()
    {
        var registry = new Dictionary<string, ModChar>();
        Managers? root = Managers.Instance;
        if (root == null)
        {
            return registry;
        }

        // Only managers on active objects, in hierarchy order.
        List<IManager> managers = root.GetComponentsInChildren<IManager>();
        for (int m = 0; m < managers.Count; m++)
        {
            foreach ((string name, ModChar modChar) in managers[m].GetModChars())
            {
                // The first manager in hierarchy order keeps a disputed name; later holders are
                // logged and left out.
                if (!registry.TryAdd(name, modChar))
                {
                    Log.Error("Характеристика " + name + " уже зарегистрирована");
                }
            }
        }

        return registry;
    }

    private Dictionary<string, Modifier> TableOf(ModLevel level) => level == ModLevel.Base ? baseModifiers : curModifiers;

    private Dictionary<ValueType, float> TotalsOf(ModLevel level)
    {
        // Both levels and both types are seeded with 0, because the callers use += and plain
        // indexing, which throw on a missing key.
        modTargetToModifier ??= new Dictionary<ModLevel, Dictionary<ValueType, float>>
        {
            [ModLevel.Base] = new() { [ValueType.Unit] = 0f, [ValueType.PercFromSource] = 0f },
            [ModLevel.Cur] = new() { [ValueType.Unit] = 0f, [ValueType.PercFromSource] = 0f },
        };
        return modTargetToModifier[level];
    }

    private void EnsureInitialized()
    {
        if (!isInitialized)
        {
            // Set before the update, so that a Changed handler that reads a value does not enter
            // UpdateValue again.
            isInitialized = true;
            UpdateValue();
        }
    }

    private void UpdateValue()
    {
        float old = curValue;
        Dictionary<ValueType, float> baseTotals = TotalsOf(ModLevel.Base);
        Dictionary<ValueType, float> curTotals = TotalsOf(ModLevel.Cur);
        baseValue = Apply(startValue, baseTotals[ValueType.Unit], baseTotals[ValueType.PercFromSource]);
        curValue = Apply(baseValue, curTotals[ValueType.Unit], curTotals[ValueType.PercFromSource]);
        // Both values are stored before the event, so handlers read the new state. A base change
        // that leaves the current value the same raises nothing.
        if (curValue != old)
        {
            Changed?.Invoke(this, new ChangedEventArgs(old, curValue));
        }
    }

    public readonly struct Modifier
    {
        public readonly ValueType valueType;
        public readonly float value;

        public Modifier(ValueType valueType, float value)
        {
            this.valueType = valueType;
            this.value = value;
        }
    }

    public sealed class ChangedEventArgs : EventArgs
    {
        public readonly float oldValue;
        public readonly float newValue;

        public ChangedEventArgs(float oldValue, float newValue)
        {
            this.oldValue = oldValue;
            this.newValue = newValue;
        }
    }
}
