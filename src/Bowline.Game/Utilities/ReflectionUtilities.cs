using System.Reflection;

namespace Bowline.Game.Utilities;

/// <summary>
/// Type listings for authoring tools (type pickers). Nothing here creates an object: content
/// names its behaviour objects through the level object registry.
/// </summary>
public static class ReflectionUtilities
{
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
