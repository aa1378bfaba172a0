using System.Collections.Concurrent;
using System.Reflection;
using Bowline.Engine.Logging;

namespace Bowline.Game.Utilities;

/// <summary>
/// Checks configuration objects against the <see cref="ConfigRangeAttribute"/> of each public
/// field, and puts back the previous value of a field whose new (remote) value breaks its range.
/// Reflection runs at load and after the remote pass only.
/// </summary>
public static class ConfigRanges
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>Every field of <paramref name="instance"/> outside its range, as (field name, the rule it breaks).</summary>
    public static List<(string Field, string Rule)> FindViolations(object instance)
    {
        var violations = new List<(string, string)>();
        foreach (FieldInfo field in FieldsOf(instance.GetType()))
        {
            string? rule = Violation(field, field.GetValue(instance));
            if (rule != null)
                violations.Add((field.Name, rule));
        }

        return violations;
    }

    /// <summary>The rule <paramref name="value"/> breaks, or null when it fits the field's range (or the field has none).</summary>
    public static string? Violation(FieldInfo field, object? value)
    {
        ConfigRangeAttribute? range = field.GetCustomAttribute<ConfigRangeAttribute>(true);
        if (range == null)
            return null;
        Type type = field.FieldType;
        bool isText = type == typeof(string);
        bool isTable = type.IsArray;
        string rule = range.Describe(isTable, isText);
        switch (value)
        {
            case string text:
                return text.Length >= range.MinLength && text.Length <= range.MaxLength ? null : rule;
            case Array table:
                if (table.Length < range.MinLength || table.Length > range.MaxLength)
                    return rule;
                double previous = double.NegativeInfinity;
                for (int i = 0; i < table.Length; i++)
                {
                    if (!TryNumber(table.GetValue(i), out double v) || !Within(v, range) || (range.NotFalling && v < previous))
                        return rule;
                    previous = v;
                }

                return null;
            case null:
                return isText || isTable ? rule : null;
            default:
                return TryNumber(value, out double number) && !Within(number, range) ? rule : null;
        }
    }

    /// <summary>Numeric, text and table fields that carry no range (a test keeps this list empty).</summary>
    public static List<string> FieldsWithoutRange(Type type, Func<FieldInfo, bool> isRemote)
    {
        var missing = new List<string>();
        foreach (FieldInfo field in FieldsOf(type))
        {
            Type t = field.FieldType;
            bool checkable = t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(string) ||
                             t == typeof(int[]) || t == typeof(float[]) || t == typeof(long[]) || t == typeof(double[]);
            if (checkable && isRemote(field) && field.GetCustomAttribute<ConfigRangeAttribute>(true) == null)
                missing.Add(field.Name);
        }

        return missing;
    }

    /// <summary>
    /// Puts back, from <paramref name="before"/>, every field of <paramref name="after"/> that left its
    /// range, with a warning to <paramref name="log"/> naming <paramref name="keyPrefix"/> + the field and the rule; returns how many.
    /// </summary>
    public static int RevertViolations(object before, object after, Logger log, string keyPrefix = "", Func<FieldInfo, bool>? prefixed = null)
    {
        int reverted = 0;
        foreach (FieldInfo field in FieldsOf(after.GetType()))
        {
            object? value = field.GetValue(after);
            string? rule = Violation(field, value);
            if (rule == null)
                continue;
            object? shipped = field.GetValue(before);
            field.SetValue(after, shipped);
            reverted++;
            string key = (prefixed?.Invoke(field) ?? false) ? keyPrefix + field.Name : field.Name;
            log.Warning($"Remote configuration value for '{key}' is refused: it must be {rule}; keeping the shipped value.");
        }

        return reverted;
    }

    private static bool Within(double v, ConfigRangeAttribute range) => double.IsFinite(v) && v >= range.Min && v <= range.Max;

    private static bool TryNumber(object? value, out double number)
    {
        switch (value)
        {
            case int i:
                number = i;
                return true;
            case long l:
                number = l;
                return true;
            case float f:
                number = f;
                return true;
            case double d:
                number = d;
                return true;
            default:
                number = 0;
                return false;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) =>
        Fields.GetOrAdd(type, static t => t.GetFields(BindingFlags.Public | BindingFlags.Instance));
}
