using System.Reflection;
using System.Reflection.Emit;
using Bowline.Engine;
using Bowline.Game.Composition;

namespace Bowline.Game.Tests;

/// <summary>
/// The layers of the game, kept by the build:
/// Engine ← subsystems ← Autoplay / Debugging / Editing / Replays / Composition ← Desktop.
/// The subsystems (GameFlow, Runner, Player, Combat, GatesAndPerks, MiniGames, Ending, Economy,
/// Presentation, Utilities, Content, Levels, and the namespaces under them) use none of the top
/// layer's namespaces; the engine knows no game assembly and the game no Raylib; every namespace
/// of the game belongs to one of the two layers, so a new folder has to be placed before it builds.
/// <para>
/// It is checked on the compiled assembly, not the source, so no alias, <c>global using</c>,
/// fully qualified name or generated code slips past: for every type (nested and
/// compiler-made ones included, so lambdas and iterators count for the type that wrote them) it
/// reads the base type, interfaces, attributes, generic arguments, fields, properties, events,
/// method signatures, local variables and every type, method and field token in each method
/// body's IL. Only reaching a type by its name as a string at run time would escape it.
/// </para>
/// </summary>
public class LayeringTests
{
    private static readonly string[] Subsystems =
    {
        "GameFlow", "Runner", "Player", "Combat", "GatesAndPerks", "MiniGames", "Ending", "Economy",
        "Presentation", "Utilities", "Content", "Levels",
    };

    private static readonly string[] TopLayer = { "Autoplay", "Debugging", "Editing", "Replays", "Composition" };

    private static readonly Assembly GameAssembly = typeof(GameComposition).Assembly;

    [Fact]
    public void NoSubsystemUsesTheTopLayer()
    {
        var leaks = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Type type in GameTypes())
        {
            if (LayerOf(type.Namespace) != Layer.Subsystem)
                continue;
            foreach ((string where, Type used) in References(type))
            {
                if (used.Assembly == GameAssembly && LayerOf(used.Namespace) == Layer.Top)
                    leaks.Add($"{type.FullName} ({where}) uses {used.FullName}");
            }
        }

        Assert.True(leaks.Count == 0, "Subsystems reaching into the top layer:\n" + string.Join("\n", leaks));
    }

    [Fact]
    public void EveryGameNamespaceBelongsToALayer()
    {
        var unplaced = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Type type in GameTypes())
        {
            if (LayerOf(type.Namespace) == Layer.None)
                unplaced.Add(type.Namespace ?? type.FullName!);
        }

        Assert.True(unplaced.Count == 0, "Namespaces in no layer: " + string.Join(", ", unplaced));
    }

    [Fact]
    public void TheEngineKnowsNoGameAndTheGameKnowsNoWindowLibrary()
    {
        AssemblyName[] engineRefs = typeof(World).Assembly.GetReferencedAssemblies();
        Assert.DoesNotContain(engineRefs, a => a.Name!.StartsWith("Bowline.", StringComparison.Ordinal) || a.Name!.StartsWith("Raylib", StringComparison.Ordinal));

        AssemblyName[] gameRefs = GameAssembly.GetReferencedAssemblies();
        Assert.Contains(gameRefs, a => a.Name == "Bowline.Engine");
        Assert.DoesNotContain(gameRefs, a => a.Name!.StartsWith("Raylib", StringComparison.Ordinal) || a.Name == "bowline" || a.Name == "Bowline.Desktop");
    }

    /// <summary>The scan sees what the rule forbids: the composition root's uses of the top layer are found through each kind of reference.</summary>
    [Fact]
    public void TheScanFindsReferencesInSignaturesFieldsAndMethodBodies()
    {
        // GameScene names the debug panel only inside a lambda's body; the composed game holds
        // the composition types in its properties; the composition root calls the autopilot's setup.
        Assert.Contains(References(typeof(GameScene)).Concat(NestedReferences(typeof(GameScene))), r => r.Used.Namespace == "Bowline.Game.Debugging" && r.Where.StartsWith("body of", StringComparison.Ordinal));
        Assert.Contains(References(typeof(ComposedGame)), r => r.Used == typeof(GameScene) && r.Where.StartsWith("property", StringComparison.Ordinal));
        Assert.Contains(GameTypes().Where(t => t.Namespace == "Bowline.Game.Composition").SelectMany(References), r => r.Used.Namespace == "Bowline.Game.Autoplay");
    }

    private enum Layer
    {
        None,
        Subsystem,
        Top,
    }

    private static Layer LayerOf(string? ns)
    {
        const string root = "Bowline.Game.";
        if (ns == null || !ns.StartsWith(root, StringComparison.Ordinal))
            return Layer.None;
        string first = ns[root.Length..].Split('.')[0];
        if (Array.IndexOf(Subsystems, first) >= 0)
            return Layer.Subsystem;
        return Array.IndexOf(TopLayer, first) >= 0 ? Layer.Top : Layer.None;
    }

    /// <summary>The game's own types; compiler helpers outside any namespace (the module's, the fixed-data holders) are not code anyone wrote.</summary>
    private static IEnumerable<Type> GameTypes() =>
        GameAssembly.GetTypes().Where(t => t.Namespace != null || !Outermost(t).Name.StartsWith('<'));

    private static Type Outermost(Type type) => type.DeclaringType == null ? type : Outermost(type.DeclaringType);

    private static IEnumerable<(string Where, Type Used)> NestedReferences(Type type) =>
        type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(t => References(t).Concat(NestedReferences(t)));

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static IEnumerable<(string Where, Type Used)> References(Type type)
    {
        var found = new List<(string, Type)>();
        void Add(string where, Type? t)
        {
            foreach (Type part in Flatten(t))
                found.Add((where, part));
        }

        Add("base type", type.BaseType);
        foreach (Type i in type.GetInterfaces())
            Add("interface", i);
        AddAttributes("attribute", type.GetCustomAttributesData(), Add);
        foreach (FieldInfo f in type.GetFields(Declared))
        {
            Add("field " + f.Name, f.FieldType);
            AddAttributes("field " + f.Name, f.GetCustomAttributesData(), Add);
        }

        foreach (PropertyInfo p in type.GetProperties(Declared))
            Add("property " + p.Name, p.PropertyType);
        foreach (EventInfo e in type.GetEvents(Declared))
            Add("event " + e.Name, e.EventHandlerType);
        foreach (MethodBase m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            string where = "signature of " + m.Name;
            if (m is MethodInfo mi)
                Add(where, mi.ReturnType);
            foreach (ParameterInfo p in m.GetParameters())
                Add(where, p.ParameterType);
            AddAttributes(where, m.GetCustomAttributesData(), Add);
            MethodBody? body = m.GetMethodBody();
            if (body == null)
                continue;
            foreach (LocalVariableInfo local in body.LocalVariables)
                Add("locals of " + m.Name, local.LocalType);
            foreach (Type used in BodyReferences(m, body))
                Add("body of " + m.Name, used);
        }

        return found;
    }

    private static void AddAttributes(string where, IList<CustomAttributeData> attributes, Action<string, Type?> add)
    {
        foreach (CustomAttributeData a in attributes)
        {
            add(where, a.AttributeType);
            foreach (CustomAttributeTypedArgument arg in a.ConstructorArguments)
                add(where, arg.Value as Type);
        }
    }

    /// <summary>A type with its element and generic argument types.</summary>
    private static IEnumerable<Type> Flatten(Type? type)
    {
        if (type == null || type.IsGenericParameter)
            yield break;
        if (type.HasElementType)
        {
            foreach (Type t in Flatten(type.GetElementType()))
                yield return t;
            yield break;
        }

        yield return type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        if (type.IsGenericType)
        {
            foreach (Type arg in type.GetGenericArguments())
            {
                foreach (Type t in Flatten(arg))
                    yield return t;
            }
        }
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types behind every type, field and method token of a method's IL.</summary>
    private static List<Type> BodyReferences(MethodBase method, MethodBody body)
    {
        byte[] il = body.GetILAsByteArray() ?? Array.Empty<byte>();
        Module module = method.Module;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method is MethodInfo { IsGenericMethod: true } ? method.GetGenericArguments() : null;
        var result = new List<Type>();
        int pos = 0;
        while (pos < il.Length)
        {
            short value = il[pos++];
            if (value == 0xFE)
                value = (short)(0xFE00 | il[pos++]);
            OpCode op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    int token = BitConverter.ToInt32(il, pos);
                    MemberInfo member = module.ResolveMember(token, typeArgs, methodArgs)!;
                    AddMember(member, result);
                    pos += 4;
                    break;
                case OperandType.InlineSwitch:
                    pos += 4 + 4 * BitConverter.ToInt32(il, pos);
                    break;
                default:
                    pos += OperandSize(op.OperandType);
                    break;
            }
        }

        return result;
    }

    private static void AddMember(MemberInfo member, List<Type> result)
    {
        switch (member)
        {
            case Type t:
                result.Add(t);
                break;
            case FieldInfo f:
                result.Add(f.DeclaringType!);
                result.Add(f.FieldType);
                break;
            case MethodBase m:
                result.Add(m.DeclaringType!);
                if (m is MethodInfo mi)
                {
                    result.Add(mi.ReturnType);
                    if (mi.IsGenericMethod)
                        result.AddRange(mi.GetGenericArguments());
                }

                foreach (ParameterInfo p in m.GetParameters())
                    result.Add(p.ParameterType);
                break;
        }
    }

    private static int OperandSize(OperandType type) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };
}
