using System.Reflection;
using System.Runtime.CompilerServices;

namespace Bowline.Engine.Services;

/// <summary>
/// Compiles, on a background thread, the framework's generic code that the game uses over value
/// types (<c>List&lt;Color&gt;</c>, <c>Dictionary&lt;string, Color&gt;</c>, <c>Color?</c>...).
/// The precompiled images of the game cannot hold it (the code belongs to the framework), so
/// without this the first use of each during play stops that frame for the JIT, a few tenths of
/// a millisecond a time. The types are found by reflection on the game's fields, properties and
/// method signatures; each one's methods (not explicit interface members) and nested types
/// (enumerators, entries) are prepared, on a thread whose failure only leaves the work to the JIT.
/// </summary>
public static class GenericCodeWarmup
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static int _started;

    /// <summary>Starts the work on a low-priority thread, once a process; returns the thread, or null when it was started before.</summary>
    public static Thread? Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0)
            return null;
        var thread = new Thread(() => RunQuietly(assemblies))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Generic code warm-up",
        };
        thread.Start();
        return thread;
    }

    // Only an earlier compile is at stake: whatever goes wrong here, the game compiles the code when it first runs it.
    private static void RunQuietly(Assembly[] assemblies)
    {
        try
        {
            Run(assemblies);
        }
        catch (Exception)
        {
            // Nothing to do: see above.
        }
    }

    /// <summary>Prepares every such type found in <paramref name="assemblies"/>; returns how many methods were prepared.</summary>
    public static int Run(IReadOnlyList<Assembly> assemblies)
    {
        HashSet<Type> found = Find(assemblies);
        int prepared = 0;
        var done = new HashSet<Type>();
        var queue = new Queue<Type>(found);
        while (queue.Count > 0)
        {
            Type type = queue.Dequeue();
            if (!done.Add(type))
                continue;
            foreach (MethodBase m in MethodsOf(type))
            {
                if (Prepare(m, type))
                    prepared++;
                // What the methods hand out (an enumerator's current pair) is used as soon as they are.
                if (m is MethodInfo mi && IsWarmable(mi.ReturnType) && !done.Contains(mi.ReturnType))
                    queue.Enqueue(mi.ReturnType);
            }

            foreach (Type nested in NestedOf(type))
                queue.Enqueue(nested);
        }

        return prepared;
    }

    /// <summary>The framework's generic types over value types that <paramref name="assemblies"/> name in their members.</summary>
    public static HashSet<Type> Find(IReadOnlyList<Assembly> assemblies)
    {
        var found = new HashSet<Type>();
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in TypesOf(assembly))
                Collect(type, found);
        }

        return found;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return Array.FindAll(e.Types, t => t != null)!;
        }
    }

    private static void Collect(Type type, HashSet<Type> found)
    {
        if (type.ContainsGenericParameters)
            return;
        foreach (FieldInfo f in type.GetFields(All))
            Add(f.FieldType, found);
        foreach (PropertyInfo p in type.GetProperties(All))
            Add(p.PropertyType, found);
        foreach (MethodInfo m in type.GetMethods(All))
        {
            if (m.ContainsGenericParameters)
                continue;
            Add(m.ReturnType, found);
            foreach (ParameterInfo p in m.GetParameters())
                Add(p.ParameterType, found);
        }
    }

    private static void Add(Type type, HashSet<Type> found)
    {
        if (type.IsByRef || type.IsPointer || type.IsArray)
        {
            Type? element = type.GetElementType();
            if (element != null)
                Add(element, found);
            return;
        }

        if (!type.IsConstructedGenericType || type.ContainsGenericParameters)
            return;
        foreach (Type arg in type.GenericTypeArguments)
            Add(arg, found);
        if (IsWarmable(type))
            found.Add(type);
    }

    // The framework's own generics over at least one value type: code over reference types only
    // is shared and ships precompiled, and the game's own generics are in its images.
    private static bool IsWarmable(Type type) =>
        type.IsConstructedGenericType && !type.ContainsGenericParameters &&
        type.Assembly == typeof(object).Assembly &&
        Array.Exists(type.GenericTypeArguments, a => a.IsValueType);

    private static IEnumerable<MethodBase> MethodsOf(Type type)
    {
        foreach (ConstructorInfo c in type.GetConstructors(All))
            yield return c;
        foreach (MethodInfo m in type.GetMethods(All))
        {
            // Explicit interface members (a dotted name) are reached through interfaces, which the
            // game's frame code does not use; leaving them out cuts the work by about a third.
            if (!m.IsAbstract && !m.ContainsGenericParameters && !m.Name.Contains('.', StringComparison.Ordinal))
                yield return m;
        }
    }

    private static IEnumerable<Type> NestedOf(Type type)
    {
        Type definition = type.GetGenericTypeDefinition();
        Type[] args = type.GenericTypeArguments;
        foreach (Type nested in definition.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!nested.IsGenericTypeDefinition || nested.GetGenericArguments().Length != args.Length)
                continue;
            Type? closed = null;
            try
            {
                closed = nested.MakeGenericType(args);
            }
            catch (ArgumentException)
            {
                // A constraint the arguments do not meet: nothing the game can use.
            }

            if (closed != null)
                yield return closed;
        }
    }

    private static bool Prepare(MethodBase method, Type declaring)
    {
        try
        {
            RuntimeTypeHandle[] instantiation = Array.ConvertAll(declaring.GenericTypeArguments, t => t.TypeHandle);
            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException)
        {
            // Some runtime-implemented or constrained members cannot be prepared ahead; they are compiled when first called.
            return false;
        }
    }
}
