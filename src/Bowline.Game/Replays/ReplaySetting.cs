using System.Globalization;
using System.Text;
using Bowline.Engine.Services;

namespace Bowline.Game.Replays;

/// <summary>One stored value in a replay's header: an int or a float under its key.</summary>
public sealed class ReplaySetting
{
    public string Key { get; set; } = "";

    public int? IntValue { get; set; }

    public float? FloatValue { get; set; }

    public static List<ReplaySetting> From(IReadOnlyList<SettingEntry> entries)
    {
        var list = new List<ReplaySetting>(entries.Count);
        foreach (SettingEntry e in entries)
        {
            list.Add(e.Kind == SettingKind.Int
                ? new ReplaySetting { Key = e.Key, IntValue = e.IntValue }
                : new ReplaySetting { Key = e.Key, FloatValue = e.FloatValue });
        }

        return list;
    }

    /// <summary>A hash of the values, exact to the bit, in key order.</summary>
    public static string HashOf(IReadOnlyList<ReplaySetting> settings)
    {
        var text = new StringBuilder();
        foreach (ReplaySetting s in settings.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            text.Append(s.Key).Append('=');
            if (s.IntValue.HasValue)
                text.Append("i:").Append(s.IntValue.Value.ToString(CultureInfo.InvariantCulture));
            else
                text.Append("f:").Append(BitConverter.SingleToInt32Bits(s.FloatValue ?? 0f).ToString("x8", CultureInfo.InvariantCulture));
            text.Append('\n');
        }

        return ContentFingerprint.HashText(text.ToString());
    }

    /// <summary>Fills a store with the values, as the recorded run found them.</summary>
    public static void Restore(IReadOnlyList<ReplaySetting> settings, ISettingsStore store)
    {
        foreach (ReplaySetting s in settings)
        {
            if (s.IntValue.HasValue)
                store.SetInt(s.Key, s.IntValue.Value);
            else if (s.FloatValue.HasValue)
                store.SetFloat(s.Key, s.FloatValue.Value);
        }
    }
}
