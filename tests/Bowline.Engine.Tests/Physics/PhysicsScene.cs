/*
 * Supplies the worlds and colliders that the physics tests share. NewWorld hands over a world that
 * the caller must dispose; Box and Sphere put one collider on a new object in it, and Player
 * builds on Sphere.
 */
using System.Numerics;
using Bowline.Engine.Physics;

namespace Bowline.Engine.Tests.Physics;

/// <summary>Builds small physics scenes in a fresh world.</summary>
internal static class PhysicsScene
{
    public static World NewWorld()
    {
        // With this policy an exception thrown in a callback is meant to reach the test and fail
        // it.
        var world = new World(1) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        return world;
    }

    public static BoxCollider Box(World world, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name, world) { Layer = layer };
        go.Transform.Position = position;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(World world, string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name, world) { Layer = layer };
        go.Transform.Position = position;
        SphereCollider sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>A body with a solid sphere collider and a recorder, as the player carries.</summary>
    public static SphereCollider Player(World world, Vector3 position)
    {
        // Stays solid on layer 0 through Sphere's defaults. The collider is returned, so tests
        // fetch the recorder with GetComponent.
        SphereCollider c = Sphere(world, "Player", position, 0.5f);
        c.GameObject.AddComponent<Rigidbody>();
        c.GameObject.AddComponent<TriggerRecorder>();
        return c;
    }
}
