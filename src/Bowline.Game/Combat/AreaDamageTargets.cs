using Bowline.Engine;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Combat;

/// <summary>Finds the receiver of a given kind on an object or its ancestors, without allocating.</summary>
public static class AreaDamageTargets
{
    public static IAreaDamageTarget? Find(GameObject gameObject, AreaDamageTargetKind kind)
    {
        for (Transform? t = gameObject.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IAreaDamageTarget target && !components[i].IsDestroyed && target.Kind == kind)
                    return target;
            }
        }

        return null;
    }
}
