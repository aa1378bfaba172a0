using System.Numerics;

namespace Bowline.Engine.Physics;

/// <summary>Colliders of one world, trigger contacts, ray casts and overlaps.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world)
    {
        _world = world;
    }

    internal World World => _world;

    public LayerTable Layers { get; } = new();

    /// <summary>What <see cref="QueryTriggerInteraction.UseGlobal"/> means.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of colliders taking part now.</summary>
    public int ColliderCount => throw new NotImplementedException();

    /// <summary>The nearest hit along a ray against colliders on <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        throw new NotImplementedException();

    /// <summary>Colliders touching a sphere, written into <paramref name="results"/> (never more than its length); allocates nothing.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        throw new NotImplementedException();

    internal void Register(Collider collider) => throw new NotImplementedException();

    internal void Unregister(Collider collider) => throw new NotImplementedException();

    /// <summary>Finds trigger contacts that began or ended since the last frame and reports them on both objects.</summary>
    internal void Step()
    {
    }
}
