/*
 * Passes static queries on to the PhysicsWorld of the current world, so callers need no reference
 * to it.
 */
using System.Numerics;

namespace Bowline.Engine.Physics;

/// <summary>The physics of the world current on this thread.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up anew on each call, so a change of current world takes effect at once. Without a
    /// current world the members here throw InvalidOperationException.
    /// </summary>
    private static PhysicsWorld W => (World.Current ?? throw new InvalidOperationException("No current world.")).Physics;

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapSphereNonAlloc(position, radius, results, layerMask, triggers);

    public static int NameToLayer(string name) => W.Layers.NameToLayer(name);

    public static string? LayerToName(int layer) => W.Layers.LayerToName(layer);
}
