using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;

namespace Bowline.Game.Utilities;

/// <summary>
/// Overrides an object's public fields from remote configuration, once at start-up. Each field
/// is requested under its name (or a prefix plus its name) with its current value as the
/// default. Arrays travel as '_'-joined text; boolean elements are written and read as
/// "true"/"false" (case-insensitive on read). A remote array that does not parse leaves the
/// field as it was. Reflection runs here only, never per frame.
/// </summary>
public static class RemoteConfigHelper
{
    public const char ArraySeperatorChar = '_';
    public const string UnknownFieldTypeWarning = "RemoteConfigHelper : Unknown field type for ";

    private static readonly ConcurrentDictionary<FieldInfo, NamePrefixRemoteConfigAttribute?> PrefixAttributes = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    /// <summary>
    /// Walks the public instance fields of <typeparamref name="T"/> (inherited ones included, base first).
    /// <paramref name="namePrefix"/>, when given, is used for fields marked with a name prefix instead of the shared attribute's prefix.
    /// Warnings go to <paramref name="world"/>'s log (and its pass summary).
    /// </summary>
    public static void ApplyRemoteConfigForInstance<T>(World world, T instance, bool autoRemoteConfig, IRemoteConfigClient client, string? namePrefix = null) where T : class
    {
        if (instance == null || client == null)
            return;

        foreach (FieldInfo field in GetFields(typeof(T)))
        {
            if (!autoRemoteConfig && !field.IsDefined(typeof(RemoteConfigParameterAttribute), true))
                continue;
            if (field.IsDefined(typeof(DiscardRemoteConfigAttribute), true))
                continue;

            string key = field.Name;
            NamePrefixRemoteConfigAttribute? prefix = GetNamePrefixAttribute(field);
            if (prefix != null)
                key = (namePrefix ?? prefix.Prefix) + field.Name;

            try
            {
                ApplyField(world, instance, field, key, client);
            }
            catch (Exception e)
            {
                // A client that cannot answer one key costs that key, never the start-up.
                world.Logger.Warning($"RemoteConfigHelper : The remote value of {key} could not be read ({e.GetType().Name}: {PrintableText.Escape(e.Message)}); the field keeps its value.");
            }
        }
    }

    /// <summary>The one shared prefix attribute of a field, or null when it has none.</summary>
    public static NamePrefixRemoteConfigAttribute? GetNamePrefixAttribute(FieldInfo field) =>
        PrefixAttributes.GetOrAdd(field, static f => f.GetCustomAttribute<NamePrefixRemoteConfigAttribute>(true));

    /// <summary>Sets the prefix of every prefix-marked public field of <paramref name="type"/>.</summary>
    public static void UpdateNamePrefixes(Type type, string prefix)
    {
        foreach (FieldInfo field in GetFields(type))
            GetNamePrefixAttribute(field)?.UpdatePrefix(prefix);
    }

    /// <summary>The array field's current value as remote text: elements joined by '_' in the invariant culture.</summary>
    public static string GetArrayDefaultData(FieldInfo fieldInfo, object instance)
    {
        if (fieldInfo.GetValue(instance) is not Array array || array.Length == 0)
            return "";

        var parts = new string[array.Length];
        for (int i = 0; i < array.Length; i++)
        {
            parts[i] = array.GetValue(i) switch
            {
                int v => v.ToString(CultureInfo.InvariantCulture),
                long v => v.ToString(CultureInfo.InvariantCulture),
                float v => v.ToString(CultureInfo.InvariantCulture),
                double v => v.ToString(CultureInfo.InvariantCulture),
                bool v => v ? "true" : "false",
                string v => v.Trim(),
                _ => "",
            };
        }

        return string.Join(ArraySeperatorChar, parts);
    }

    /// <summary>
    /// Remote text to an array of the field's element type (the remote length wins). Empty text gives
    /// an empty array; an unsupported element type or a part that does not parse gives null (with a warning for the latter).
    /// </summary>
    public static Array? ParseArrayData(FieldInfo fieldInfo, string? arrayData, Logger log)
    {
        if (TryParseArrayData(fieldInfo.FieldType.GetElementType(), arrayData, out Array? result, out string? badPart))
            return result;
        if (badPart != null)
            log.Warning($"RemoteConfigHelper : Cannot parse '{PrintableText.Escape(badPart)}' in the remote value of {fieldInfo.Name}.");
        return null;
    }

    private static void ApplyField(World world, object instance, FieldInfo field, string key, IRemoteConfigClient client)
    {
        Type type = field.FieldType;
        if (type.IsArray)
        {
            if (!IsSupportedElement(type.GetElementType()))
                return;
            string text = client.GetString(key, GetArrayDefaultData(field, instance));
            if (TryParseArrayData(type.GetElementType(), text, out Array? parsed, out string? badPart))
                field.SetValue(instance, parsed);
            else
                world.Logger.Warning($"RemoteConfigHelper : Cannot parse '{PrintableText.Escape(badPart)}' in the remote value of {key}; the field keeps its value.");
            return;
        }

        object? current = field.GetValue(instance);
        if (type == typeof(bool))
            field.SetValue(instance, client.GetBool(key, (bool)current!));
        else if (type == typeof(int))
            field.SetValue(instance, client.GetInt(key, (int)current!));
        else if (type == typeof(long))
            field.SetValue(instance, client.GetLong(key, (long)current!));
        else if (type == typeof(float))
            field.SetValue(instance, client.GetFloat(key, (float)current!));
        else if (type == typeof(double))
            field.SetValue(instance, client.GetDouble(key, (double)current!));
        else if (type == typeof(string))
        {
            // A text field without a value anywhere (null locally, nothing remote) is reported like an unknown type.
            string? text = client.GetString(key, (string?)current!);
            if (text != null)
                field.SetValue(instance, text);
            else
                RemoteConfigPassSummary.Warn(world, UnknownFieldTypeWarning + key);
        }
        else
            RemoteConfigPassSummary.Warn(world, UnknownFieldTypeWarning + key);
    }

    private static bool IsSupportedElement(Type? t) =>
        t == typeof(bool) || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double);

    private static bool TryParseArrayData(Type? elementType, string? text, out Array? result, out string? badPart)
    {
        result = null;
        badPart = null;
        if (elementType == null || !(IsSupportedElement(elementType) || elementType == typeof(string)))
            return false;
        if (string.IsNullOrEmpty(text))
        {
            result = Array.CreateInstance(elementType, 0);
            return true;
        }

        string[] parts = text.Split(ArraySeperatorChar);
        Array array = Array.CreateInstance(elementType, parts.Length);
        for (int i = 0; i < parts.Length; i++)
        {
            if (elementType == typeof(string))
            {
                array.SetValue(parts[i].Trim(), i);
                continue;
            }

            string p = GenericUtilities.RemoveWhiteSpace(parts[i]);
            object? value = null;
            if (elementType == typeof(int) && int.TryParse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int iv))
                value = iv;
            else if (elementType == typeof(long) && long.TryParse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long lv))
                value = lv;
            else if (elementType == typeof(float) && float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out float fv) && float.IsFinite(fv))
                value = fv;
            else if (elementType == typeof(double) && double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out double dv) && double.IsFinite(dv))
                value = dv;
            else if (elementType == typeof(bool) && bool.TryParse(p, out bool bv))
                value = bv;

            if (value == null)
            {
                badPart = parts[i];
                return false;
            }

            array.SetValue(value, i);
        }

        result = array;
        return true;
    }

    private static FieldInfo[] GetFields(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        // Base class fields first, each class in declaration order; constants and read-only fields are not configuration.
        var chain = new List<Type>();
        for (Type? c = t; c != null && c != typeof(object); c = c.BaseType)
            chain.Insert(0, c);
        var fields = new List<FieldInfo>();
        foreach (Type c in chain)
        {
            FieldInfo[] declared = c.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (FieldInfo f in declared)
            {
                if (!f.IsInitOnly && !f.IsLiteral)
                    fields.Add(f);
            }
        }

        return fields.ToArray();
    });
}
