using System.Diagnostics.CodeAnalysis;
using Bowline.Engine;

namespace Bowline.Game.Utilities;

/// <summary>Lookups every contact and hit uses, so a hit on a child collider reaches the component on its parent.</summary>
public static class GameObjectExtensions
{
    /// <summary>The component on the object itself or its nearest ancestor that has one.</summary>
    public static bool TryGetComponentInParent<T>(this GameObject gameObject, [NotNullWhen(true)] out T? component) where T : class
    {
        component = gameObject?.GetComponentInParent<T>();
        return component != null;
    }

    public static bool TryGetComponentInParent<T>(this Component component, [NotNullWhen(true)] out T? found) where T : class
    {
        found = component == null || component.IsDestroyed ? null : component.GameObject.GetComponentInParent<T>();
        return found != null;
    }
}
