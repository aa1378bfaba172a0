using System.Reflection;
using System.Text;

namespace Bowline.Engine.Debugging;

/// <summary>
/// One row of the debug options panel: a public property (number or switch) or a public
/// parameterless method (button) of an options container. Values go through typed delegates
/// made once at registration, so reading them every frame neither boxes nor reflects.
/// </summary>
public sealed class DebugOption
{
    public const double DefaultIntegerIncrement = 1.0;
    public const double DefaultFloatIncrement = 0.1;

    private readonly Func<int>? _getInt;
    private readonly Action<int>? _setInt;
    private readonly Func<float>? _getFloat;
    private readonly Action<float>? _setFloat;
    private readonly Func<bool>? _getBool;
    private readonly Action<bool>? _setBool;
    private readonly Action? _invoke;

    private DebugOption(object container, MemberInfo member, DebugOptionKind kind, int declarationIndex)
    {
        Container = container;
        Name = member.Name;
        Kind = kind;
        DeclarationIndex = declarationIndex;
        DisplayName = member.GetCustomAttribute<DebugDisplayNameAttribute>()?.DisplayName ?? ToDisplayName(member.Name);
        Category = member.GetCustomAttribute<DebugCategoryAttribute>()?.Category ?? "Default";
        SortOrder = member.GetCustomAttribute<DebugSortOrderAttribute>()?.Priority ?? 0;
        if (member.GetCustomAttribute<DebugNumberRangeAttribute>() is { } range && kind is DebugOptionKind.Integer or DebugOptionKind.Float)
        {
            HasRange = true;
            Min = range.Min;
            Max = range.Max;
        }

        double? increment = member.GetCustomAttribute<DebugIncrementAttribute>()?.Increment;
        Increment = increment is > 0.0 ? increment.Value : kind == DebugOptionKind.Integer ? DefaultIntegerIncrement : DefaultFloatIncrement;

        if (member is MethodInfo method)
        {
            _invoke = method.CreateDelegate<Action>(container);
            return;
        }

        var property = (PropertyInfo)member;
        MethodInfo getter = property.GetGetMethod()!;
        MethodInfo? setter = property.GetSetMethod();
        IsReadOnly = setter == null;
        switch (kind)
        {
            case DebugOptionKind.Integer:
                _getInt = getter.CreateDelegate<Func<int>>(container);
                _setInt = setter?.CreateDelegate<Action<int>>(container);
                break;
            case DebugOptionKind.Float:
                _getFloat = getter.CreateDelegate<Func<float>>(container);
                _setFloat = setter?.CreateDelegate<Action<float>>(container);
                break;
            case DebugOptionKind.Boolean:
                _getBool = getter.CreateDelegate<Func<bool>>(container);
                _setBool = setter?.CreateDelegate<Action<bool>>(container);
                break;
        }
    }

    public object Container { get; }

    /// <summary>The member's name.</summary>
    public string Name { get; }

    public string DisplayName { get; }

    public string Category { get; }

    public int SortOrder { get; }

    /// <summary>Position among the container's listed members, the tie-break after the sort order.</summary>
    public int DeclarationIndex { get; }

    public DebugOptionKind Kind { get; }

    /// <summary>A property without a public setter: shown, not edited.</summary>
    public bool IsReadOnly { get; }

    public bool HasRange { get; }

    public double Min { get; } = double.NegativeInfinity;

    public double Max { get; } = double.PositiveInfinity;

    public double Increment { get; }

    public bool IsNumber => Kind is DebugOptionKind.Integer or DebugOptionKind.Float;

    /// <summary>The option for a public instance member of <paramref name="container"/>, or null when the panel cannot show it.</summary>
    public static DebugOption? TryCreate(object container, MemberInfo member, int declarationIndex)
    {
        if (member.GetCustomAttribute<DebugHiddenAttribute>() != null)
            return null;
        switch (member)
        {
            case PropertyInfo p when p.GetGetMethod() is { IsStatic: false } && p.GetIndexParameters().Length == 0:
                DebugOptionKind? kind = p.PropertyType == typeof(int) ? DebugOptionKind.Integer
                    : p.PropertyType == typeof(float) ? DebugOptionKind.Float
                    : p.PropertyType == typeof(bool) ? DebugOptionKind.Boolean
                    : null;
                return kind == null ? null : new DebugOption(container, p, kind.Value, declarationIndex);
            case MethodInfo m when !m.IsStatic && !m.IsSpecialName && !m.IsGenericMethodDefinition && m.ReturnType == typeof(void) && m.GetParameters().Length == 0:
                return new DebugOption(container, m, DebugOptionKind.Button, declarationIndex);
            default:
                return null;
        }
    }

    public int GetInt() => _getInt?.Invoke() ?? (int)Math.Round(GetNumber(), MidpointRounding.ToEven);

    public float GetFloat() => _getFloat?.Invoke() ?? (float)GetNumber();

    public bool GetBool() => _getBool?.Invoke() ?? false;

    /// <summary>The value of a number option (0 for others).</summary>
    public double GetNumber()
    {
        if (_getInt != null)
            return _getInt();
        if (_getFloat != null)
            return _getFloat();
        return 0.0;
    }

    /// <summary>Writes a number, clamped to the range and rounded to a whole number for integer options.</summary>
    public void SetNumber(double value)
    {
        if (IsReadOnly || double.IsNaN(value))
            return;
        if (HasRange)
            value = Math.Clamp(value, Min, Max);
        if (_setInt != null)
        {
            value = Math.Round(value, MidpointRounding.ToEven);
            _setInt((int)Math.Clamp(value, int.MinValue, int.MaxValue));
        }
        else
        {
            _setFloat?.Invoke((float)value);
        }
    }

    /// <summary>One press of - (negative) or + (positive): the value moves by the increment, clamped.</summary>
    public void Step(int direction) => Step(direction, 1);

    /// <summary>A press worth <paramref name="increments"/> presses (a held stepper speeding up), clamped.</summary>
    public void Step(int direction, int increments)
    {
        if (!IsNumber || direction == 0 || increments <= 0)
            return;
        double next = GetNumber() + Math.Sign(direction) * Increment * increments;

        // Keep float steps on the increment's grid so 0.1 steps do not drift to 0.30000001.
        if (Kind == DebugOptionKind.Float)
            next = Math.Round(next / Increment) * Increment;
        SetNumber(next);
    }

    public void SetBool(bool value)
    {
        if (!IsReadOnly)
            _setBool?.Invoke(value);
    }

    public void Toggle() => SetBool(!GetBool());

    /// <summary>Runs a button option.</summary>
    public void Invoke() => _invoke?.Invoke();

    /// <summary>"AddMoney_5K" reads "Add Money 5K"; "MainPlayerInputRadiusInInch" reads "Main Player Input Radius In Inch".</summary>
    public static string ToDisplayName(string name)
    {
        var sb = new StringBuilder(name.Length + 8);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (c == '_')
            {
                if (sb.Length > 0 && sb[^1] != ' ')
                    sb.Append(' ');
                continue;
            }

            if (sb.Length > 0 && sb[^1] != ' ' && i > 0)
            {
                char prev = name[i - 1];
                bool next = i + 1 < name.Length && char.IsLower(name[i + 1]);
                bool upperStartsWord = char.IsUpper(c) && (char.IsLower(prev) || (char.IsUpper(prev) && next));
                bool digitStartsWord = char.IsDigit(c) && char.IsLetter(prev);
                if (upperStartsWord || digitStartsWord)
                    sb.Append(' ');
            }

            sb.Append(c);
        }

        return sb.ToString();
    }
}
