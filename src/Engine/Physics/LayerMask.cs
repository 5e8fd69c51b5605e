using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// A set of object layers as a bit mask (bit n is layer n), with the project's table of layer
/// names. It converts to and from int, so masks can be combined with the usual bit operators.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    private static readonly string[] names = DefaultNames();

    public LayerMask(int value)
    {
        Value = value;
    }

    public int Value { readonly get; set; }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static bool operator ==(LayerMask left, LayerMask right) => left.Value == right.Value;

    public static bool operator !=(LayerMask left, LayerMask right) => left.Value != right.Value;

    /// <summary>The layer of that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName))
        {
            return -1;
        }

        for (int i = 0; i < LayerCount; i++)
        {
            if (string.Equals(names[i], layerName, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer, or an empty string for an unnamed or invalid one.</summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < LayerCount ? names[layer] : string.Empty;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        if (layerNames == null)
        {
            return mask;
        }

        for (int i = 0; i < layerNames.Length; i++)
        {
            int layer = NameToLayer(layerNames[i]);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>
    /// Names a layer (null or empty clears it). A name lives on one layer only, so naming a second
    /// layer the same moves the name.
    /// </summary>
    public static void SetLayerName(int layer, string? layerName)
    {
        if (layer < 0 || layer >= LayerCount)
        {
            Log.Error($"Layer {layer} is out of range 0-31.");
            return;
        }

        string name = layerName ?? string.Empty;
        if (name.Length > 0)
        {
            for (int i = 0; i < LayerCount; i++)
            {
                if (i != layer && string.Equals(names[i], name, StringComparison.Ordinal))
                {
                    names[i] = string.Empty;
                }
            }
        }

        names[layer] = name;
    }

    /// <summary>Back to the engine's own names: only "Default" and "Ignore Raycast".</summary>
    public static void ResetLayerNames()
    {
        string[] defaults = DefaultNames();
        Array.Copy(defaults, names, LayerCount);
    }

    public readonly bool Contains(int layer) => layer >= 0 && layer < LayerCount && (Value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => Value;

    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";

    private static string[] DefaultNames()
    {
        var table = new string[LayerCount];
        for (int i = 0; i < LayerCount; i++)
        {
            table[i] = string.Empty;
        }

        table[0] = "Default";
        table[Physics.IgnoreRaycastLayerIndex] = "Ignore Raycast";
        return table;
    }
}
