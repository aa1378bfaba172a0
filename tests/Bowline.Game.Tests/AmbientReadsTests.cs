using System.Reflection;
using System.Reflection.Emit;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Game.Composition;

namespace Bowline.Game.Tests;

/// <summary>
/// The game's parts reach the clock, tweens, physics, the log and the platform services through
/// their own world, never the thread's current one. Only the shared instances the rules name
/// resolve through the current world. Checked on the compiled game: every call in every method
/// body (lambdas and iterators included) is read from its IL.
/// </summary>
public class AmbientReadsTests
{
    // The shared configuration the rules name, and the gate types' frame materials it feeds.
    private static readonly string[] Sanctioned =
    {
        "Bowline.Game.GameFlow.GameConfigs.get_Instance",
        "Bowline.Game.GameFlow.GameConfigs.set_Instance",
        "Bowline.Game.GameFlow.GameConfigs.get_InstanceOrNull",
        "Bowline.Game.GatesAndPerks.GatesAndPerksMaterials.Resolve",
    };

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    [Fact]
    public void NoPartOutsideTheSharedInstancesReadsTheCurrentWorldOrTheAmbientLog()
    {
        List<string> reads = AmbientReads();
        // The scan sees what it looks for: the shared configuration does resolve the current world.
        Assert.Contains("Bowline.Game.GameFlow.GameConfigs.get_Instance calls World.get_Current", reads);

        string[] leaks = reads.Where(r => !Sanctioned.Any(s => r.StartsWith(s + " ", StringComparison.Ordinal))).ToArray();
        Assert.True(leaks.Length == 0, "Reads of the current world or the ambient log:\n" + string.Join("\n", leaks));
    }

    private static List<string> AmbientReads()
    {
        var reads = new List<string>();
        foreach (Type type in typeof(GameComposition).Assembly.GetTypes())
        {
            Type owner = Outermost(type);
            if (owner.Namespace == typeof(GameComposition).Namespace)
                continue;
            foreach (MethodBase method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                foreach (MethodBase called in Calls(method))
                {
                    bool ambient = (called.DeclaringType == typeof(World) && called.Name == "get_Current") || called.DeclaringType == typeof(Log);
                    if (ambient)
                        reads.Add($"{Where(type, method)} calls {called.DeclaringType!.Name}.{called.Name}");
                }
            }
        }

        return reads;
    }

    // A lambda's or iterator's body counts for the method that wrote it: "<Name>b__" and "<Name>d__" carry its name.
    private static string Where(Type type, MethodBase method)
    {
        Type owner = Outermost(type);
        string name = method.Name;
        string generated = type != owner ? type.Name : name;
        if (generated.StartsWith('<') && generated.IndexOf('>') > 1)
            name = generated[1..generated.IndexOf('>')];
        else if (name.StartsWith('<') && name.IndexOf('>') > 1)
            name = name[1..name.IndexOf('>')];
        return owner.FullName + "." + name;
    }

    private static Type Outermost(Type type) => type.DeclaringType == null ? type : Outermost(type.DeclaringType);

    private static IEnumerable<MethodBase> Calls(MethodBase method)
    {
        byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null)
            yield break;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method is MethodInfo { IsGenericMethod: true } ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            short value = il[pos++];
            if (value == 0xFE)
                value = (short)(0xFE00 | il[pos++]);
            OpCode op = OpCodesByValue[value];
            if (op.OperandType == OperandType.InlineMethod)
            {
                if (method.Module.ResolveMember(BitConverter.ToInt32(il, pos), typeArgs, methodArgs) is MethodBase called)
                    yield return called;
                pos += 4;
            }
            else if (op.OperandType == OperandType.InlineSwitch)
            {
                pos += 4 + 4 * BitConverter.ToInt32(il, pos);
            }
            else
            {
                pos += op.OperandType switch
                {
                    OperandType.InlineNone => 0,
                    OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                    OperandType.InlineVar => 2,
                    OperandType.InlineI8 or OperandType.InlineR => 8,
                    _ => 4,
                };
            }
        }
    }
}
