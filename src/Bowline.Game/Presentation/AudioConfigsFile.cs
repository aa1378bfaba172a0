/*
 * Turns the audio JSON text into an AudioConfigs, stopping at the first invalid value with an
 * exception that carries the file label and JSON path. Parse reads the global settings, then walks
 * the clip array and builds one record per sound. The small readers share one rule: an absent
 * property yields its fallback, while a present one of the wrong type, null included, throws. The
 * clip list and each record's SoundID have no fallback and must be present.
 */
using System.Numerics;
using System.Text.Json;
using Bowline.Game.Content;

namespace Bowline.Game.Presentation;

/// <summary>
/// Reads content/audio-configs.json: the global volume, the random pitch range, the rate limit
/// and one record per sound (by its <see cref="SoundID"/> name). Unknown names, out-of-range
/// volumes, duplicate sounds and wrong types are reported as file, JSON path and reason (<see cref="ContentException"/>).
/// </summary>
public static class AudioConfigsFile
{
    public const string FileName = "audio-configs.json";

    /// <summary>
    /// The path locates the text; in Parse, the file argument serves only as the label in error
    /// reports.
    /// </summary>
    public static AudioConfigs Load(string path, string file = FileName) => Parse(ContentFile.ReadText(path, file), file);

    public static AudioConfigs Parse(string json, string file = FileName)
    {
        // The document can be disposed on return because the result holds only copied values, no
        // JsonElement.
        using (JsonDocument doc = ContentFile.ParseObject(json, file))
        {
            JsonElement root = doc.RootElement;
            var configs = new AudioConfigs
            {
                GlobalVolume = ReadUnit(root, "GlobalVolume", 1f, file, "$"),
                MinSoundInterval = ReadFloat(root, "MinSoundInterval", 0.1f, file, "$", min: 0f),
                RandomPitchRange = ReadRange(root, file),
            };

            // Required, unlike the settings above, but an empty array is accepted and gives no
            // records.
            if (!root.TryGetProperty("AudioClipDatas", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, "$.AudioClipDatas", "must be an array of clip records");

            var records = new List<AudioClipData>();
            var seen = new HashSet<SoundID>();
            int index = 0;
            foreach (JsonElement item in list.EnumerateArray())
            {
                // The increment happens after the value is used, so the first record is reported
                // as [0].
                string at = $"$.AudioClipDatas[{index++}]";
                if (item.ValueKind != JsonValueKind.Object)
                    throw new ContentException(file, at, "must be an object");
                SoundID id = ReadEnum<SoundID>(item, "SoundID", null, file, at);
                // Compares parsed values, so a sound given once by name and once by number still
                // counts as a duplicate.
                if (!seen.Add(id))
                    throw new ContentException(file, at + ".SoundID", $"'{id}' already has a record");
                // AudioClip is not read from the JSON and stays null here. The nullable cast on
                // the haptic fallback is what lets the compiler infer the enum type.
                records.Add(new AudioClipData
                {
                    SoundID = id,
                    Enabled = ReadBool(item, "Enabled", true, file, at),
                    Volume = ReadUnit(item, "Volume", 1f, file, at),
                    hapticPreset = ReadEnum(item, "hapticPreset", (HapticPresetType?)HapticPresetType.None, file, at),
                    EnableRandomPitch = ReadBool(item, "EnableRandomPitch", false, file, at),
                });
            }

            configs.AudioClipDatas = records.ToArray();
            return configs;
        }
    }

    private static Vector2 ReadRange(JsonElement root, string file)
    {
        if (!root.TryGetProperty("RandomPitchRange", out JsonElement e))
            return new Vector2(0.9f, 1.1f);
        const string at = "$.RandomPitchRange";
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
            throw new ContentException(file, at, "must be [lowest, highest]");
        float lo = Number(e[0], file, at + "[0]"), hi = Number(e[1], file, at + "[1]");
        // Equal ends are allowed: [1, 1] gives a constant pitch, while [1.1, 0.9] and [0, 1] are
        // rejected.
        if (lo <= 0f || hi < lo)
            throw new ContentException(file, at, "needs 0 < lowest <= highest");
        return new Vector2(lo, hi);
    }

    private static float ReadUnit(JsonElement obj, string name, float fallback, string file, string at)
    {
        // The lower bound is enforced inside ReadFloat, so -0.5 fails there with "must be at least
        // 0" and 1.5 fails on the check below.
        float v = ReadFloat(obj, name, fallback, file, at, 0f);
        if (v > 1f)
            throw new ContentException(file, $"{at}.{name}", "must be between 0 and 1");
        return v;
    }

    private static float ReadFloat(JsonElement obj, string name, float fallback, string file, string at, float min)
    {
        if (!obj.TryGetProperty(name, out JsonElement e))
            return fallback;
        float v = Number(e, file, $"{at}.{name}");
        if (v < min)
            throw new ContentException(file, $"{at}.{name}", $"must be at least {min}");
        return v;
    }

    private static float Number(JsonElement e, string file, string at)
    {
        // The kind is tested first because TryGetSingle throws on a non-number instead of
        // returning false. The finite test rejects values too large for a float, such as 1e40,
        // which can parse as infinity.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v))
            throw new ContentException(file, at, "must be a number");
        return v;
    }

    private static bool ReadBool(JsonElement obj, string name, bool fallback, string file, string at)
    {
        if (!obj.TryGetProperty(name, out JsonElement e))
            return fallback;
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ContentException(file, $"{at}.{name}", "must be true or false"),
        };
    }

    /// <summary>
    /// A null fallback makes the property mandatory. Names match case-sensitively, and a JSON
    /// number is accepted if it is a defined value.
    /// </summary>
    private static T ReadEnum<T>(JsonElement obj, string name, T? fallback, string file, string at) where T : struct, Enum
    {
        if (!obj.TryGetProperty(name, out JsonElement e))
        {
            if (fallback.HasValue)
                return fallback.Value;
            throw new ContentException(file, $"{at}.{name}", "is missing");
        }

        // Enum.TryParse also accepts digits inside a string, so the int test turns away a quoted
        // number such as "1"; only the unquoted form may be numeric.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(e.GetString(), false, out T parsed) && Enum.IsDefined(parsed)
            && !int.TryParse(e.GetString(), out _))
            return parsed;
        // Enum.IsDefined throws when the int does not match the enum's underlying type, so T must
        // be backed by int.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && Enum.IsDefined(typeof(T), n))
            return (T)Enum.ToObject(typeof(T), n);
        throw new ContentException(file, $"{at}.{name}", $"'{e}' is not one of {string.Join(", ", Enum.GetNames<T>())}");
    }
}
