/*
 * Holds one fetch's settings as raw JSON elements and converts a value only when a typed getter
 * asks for it. OnlineServicesPlatform builds it on a pool thread and publishes it as AppConfig on
 * the main thread; no member changes the values afterwards. A getter returns the default silently
 * for a missing key, but a value of the wrong kind also goes through Refuse, which logs a warning.
 */
using System.Globalization;
using System.Text.Json;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// The application configuration of the remote settings service: plain values by key. A typed
/// read of a missing key, or of a value of another type, gives the caller's default.
/// </summary>
public sealed class RemoteAppConfig
{
    private readonly Dictionary<string, JsonElement> values;

    internal RemoteAppConfig(string environmentId, ConfigOrigin origin, Dictionary<string, JsonElement> values)
    {
        EnvironmentId = environmentId;
        Origin = origin;
        // Kept without copying, so the builder must not change the dictionary afterwards; its
        // elements must be clones, because the JsonDocument they came from is disposed.
        this.values = values;
    }

    public string EnvironmentId { get; }

    public ConfigOrigin Origin { get; }

    public int KeyCount => values.Count;

    public bool HasKey(string key) => values.ContainsKey(key);

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out JsonElement value))
        {
            return defaultValue;
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double number))
        {
            Refuse(key, value, "a number", defaultValue.ToString(CultureInfo.InvariantCulture));
            return defaultValue;
        }

        // The cast turns a double beyond float range into infinity: 1e39 is a valid JSON number,
        // yet it ends in the default.
        float single = (float)number;
        if (!float.IsFinite(single))
        {
            Refuse(key, value, "a finite number", defaultValue.ToString(CultureInfo.InvariantCulture));
            return defaultValue;
        }

        return single;
    }

    public bool GetBool(string key, bool defaultValue = false)
    {
        if (!values.TryGetValue(key, out JsonElement value))
        {
            return defaultValue;
        }

        // No conversion is tried: the number 1 or the string "true" is refused.
        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Refuse(key, value, "true or false", defaultValue ? "true" : "false");
            return defaultValue;
        }

        return value.ValueKind == JsonValueKind.True;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!values.TryGetValue(key, out JsonElement value))
        {
            return defaultValue;
        }

        // A JSON null has its own kind, so it is refused here too.
        if (value.ValueKind != JsonValueKind.String)
        {
            Refuse(key, value, "a string", "'" + defaultValue + "'");
            return defaultValue;
        }

        return value.GetString() ?? defaultValue;
    }

    private static void Refuse(string key, JsonElement value, string expected, string kept)
        => Log.Warning($"Remote setting '{key}' is {value.ValueKind}, not {expected}; keeping {kept}.");
}
