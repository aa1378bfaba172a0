using System.Reflection;
using Bowline.Engine.Logging;

namespace Bowline.Game.Utilities;

/// <summary>
/// Creates behaviour objects from type names stored in level data. Only public, concrete classes
/// of the game's own assembly that derive from the requested base and have a public
/// parameterless constructor are created, checked before anything is constructed, so data can
/// never make the game instantiate an arbitrary type.
/// </summary>
public static class ReflectionUtilities
{
    private static readonly Assembly GameAssembly = typeof(ReflectionUtilities).Assembly;
    private static readonly Lazy<Dictionary<string, Type?>> TypesBySimpleName = new(BuildSimpleNameIndex);

    /// <summary>A new <typeparamref name="T"/> of the named game class (full name, or class name when unique); null with a warning otherwise.</summary>
    public static T? CreateInstanceFromTypeName<T>(string? typeFullName) where T : class
    {
        if (string.IsNullOrWhiteSpace(typeFullName))
            return null;

        Type? type = FindGameType(typeFullName);
        if (type == null)
        {
            Log.Warning($"ReflectionUtilities : Unknown type {typeFullName}.");
            return null;
        }

        if (!type.IsClass || type.IsAbstract || type.ContainsGenericParameters || !typeof(T).IsAssignableFrom(type))
        {
            Log.Warning($"ReflectionUtilities : {typeFullName} is not a concrete {typeof(T).Name}.");
            return null;
        }

        ConstructorInfo? ctor = type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (ctor == null)
        {
            Log.Warning($"ReflectionUtilities : {typeFullName} has no public parameterless constructor.");
            return null;
        }

        try
        {
            return (T)ctor.Invoke(null);
        }
        catch (TargetInvocationException e)
        {
            Log.Warning($"ReflectionUtilities : Creating {typeFullName} failed: {e.InnerException?.Message ?? e.Message}");
            return null;
        }
    }

    /// <summary>Every loaded type that subclasses one of <paramref name="baseTypes"/>, once per matching base.</summary>
    public static List<Type> GetInheritedClassTypes(Type[] baseTypes)
    {
        var result = new List<Type>();
        foreach (Type baseType in baseTypes)
        {
            foreach (Type t in LoadedTypes())
            {
                if (t.IsSubclassOf(baseType))
                    result.Add(t);
            }
        }

        return result;
    }

    /// <summary>Every loaded type other than <paramref name="baseType"/> assignable to it.</summary>
    public static IEnumerable<Type> FindDerivedTypes(Type baseType)
    {
        foreach (Type t in LoadedTypes())
        {
            if (t != baseType && baseType.IsAssignableFrom(t))
                yield return t;
        }
    }

    private static Type? FindGameType(string name)
    {
        Type? type = GameAssembly.GetType(name, throwOnError: false, ignoreCase: false);
        if (type == null)
            TypesBySimpleName.Value.TryGetValue(name, out type);
        return type != null && (type.IsPublic || type.IsNestedPublic) ? type : null;
    }

    private static Dictionary<string, Type?> BuildSimpleNameIndex()
    {
        // A class name shared by two namespaces is ambiguous and maps to nothing.
        var index = new Dictionary<string, Type?>(StringComparer.Ordinal);
        foreach (Type t in GameAssembly.GetExportedTypes())
            index[t.Name] = index.ContainsKey(t.Name) ? null : t;
        return index;
    }

    private static List<Type> LoadedTypes()
    {
        var types = new List<Type>();
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            try
            {
                types.AddRange(assembly.GetTypes());
            }
            catch (ReflectionTypeLoadException e)
            {
                foreach (Type? t in e.Types)
                {
                    if (t != null)
                        types.Add(t);
                }
            }
        }

        return types;
    }
}
