/*
 * Checks when trigger contacts begin and end, and which side hears about it. Tests place a player
 * body and triggers, step the world, and compare the colliders that TriggerRecorder noted on
 * either object. Contacts are worked out during a step, so moving, disabling or destroying
 * something shows in the logs only after the next one. Several tests step again after a change to
 * show that an exit is not repeated, and read ContactCount to show that no pair is left behind.
 */
using System.Numerics;
using Bowline.Engine.Physics;

namespace Bowline.Engine.Tests.Physics;

public class TriggerContactTests
{
    /// <summary>
    /// Well clear of the gate at the origin, so the first step finds no contact.
    /// </summary>
    private static readonly Vector3 Far = new(0f, 0f, -50f);

    [Fact]
    public void ContactIsReportedOnceOnBothObjectsWhileStayingInside()
    {
        using World world = PhysicsScene.NewWorld();
        SphereCollider player = PhysicsScene.Player(world, Far);
        BoxCollider gate = PhysicsScene.Box(world, "Gate", Vector3.Zero, new Vector3(4f, 2f, 1f), trigger: true);
        var segment = new GameObject("Segment", world);
        gate.Transform.SetParent(segment.Transform, true);
        TriggerRecorder gateLog = gate.GameObject.AddComponent<TriggerRecorder>();
        TriggerRecorder playerLog = player.GetComponent<TriggerRecorder>()!;

        world.Step(0.02f);
        Assert.Empty(playerLog.Enters);

        // Walk through the gate in small steps: many frames inside, one contact.
        for (float z = -3f; z <= 0.5f; z += 0.1f)
        {
            // The gate spans z from -0.5 to 0.5 and the player's radius is 0.5, so contact starts
            // near z = -1. The walk ends close to 0.5, still inside, which is why no exit is
            // expected yet.
            player.Transform.Position = new Vector3(1f, 0f, z);
            world.Step(0.02f);
        }

        Assert.Equal(new Collider[] { gate }, playerLog.Enters);
        Assert.Equal(new Collider[] { player }, gateLog.Enters);
        Assert.Empty(playerLog.Exits);
        Assert.Empty(gateLog.Exits);

        // The gate, not the body, moves away across many cells with the road segment it sits on.
        segment.Transform.Position = new Vector3(100f, 0f, 40f);
        world.Step(0.02f);
        // A second step with nothing changed would expose a repeated exit.
        world.Step(0.02f);

        Assert.Equal(new Collider[] { gate }, playerLog.Exits);
        Assert.Equal(new Collider[] { player }, gateLog.Exits);
        Assert.Single(playerLog.Enters);
        Assert.Equal(0, world.Physics.ContactCount);
    }

    [Fact]
    public void NoTriggerContactBetweenSolidsNorWithinOneBodyNorWithoutABody()
    {
        using World world = PhysicsScene.NewWorld();
        SphereCollider player = PhysicsScene.Player(world, Vector3.Zero);
        // A trigger child of the player belongs to the same body.
        var child = new GameObject("Reach", player.Transform);
        // Has no Rigidbody of its own, so it counts as part of the player's body and must not
        // trigger against the player's sphere.
        SphereCollider reach = child.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        TriggerRecorder childLog = child.AddComponent<TriggerRecorder>();
        BoxCollider wall = PhysicsScene.Box(world, "Wall", new Vector3(0.5f, 0f, 0f), Vector3.One);
        TriggerRecorder wallLog = wall.GameObject.AddComponent<TriggerRecorder>();
        // TriggerRecorder does not note collisions; the journal shows them and triggers in one
        // order.
        ContactJournal wallJournal = wall.GameObject.AddComponent<ContactJournal>();
        // Two triggers overlapping each other, neither on a body.
        BoxCollider t1 = PhysicsScene.Box(world, "T1", new Vector3(20f, 0f, 0f), Vector3.One, trigger: true);
        // T1 covers x from 19.5 to 20.5 and T2 from 19.7 to 20.7, so they do overlap; the missing
        // body is what keeps them silent.
        PhysicsScene.Box(world, "T2", new Vector3(20.2f, 0f, 0f), Vector3.One, trigger: true);
        TriggerRecorder t1Log = t1.GameObject.AddComponent<TriggerRecorder>();

        world.Step(0.02f);

        TriggerRecorder playerLog = player.GetComponent<TriggerRecorder>()!;
        // The wall is solid, but the body's trigger child touches it: that pair counts.
        Assert.Equal(new Collider[] { wall }, childLog.Enters);
        Assert.Equal(new Collider[] { reach }, wallLog.Enters);
        Assert.DoesNotContain(reach, playerLog.Enters);
        Assert.DoesNotContain(player, childLog.Enters);
        Assert.Empty(t1Log.Enters);
        // The two solids (the player's sphere and the wall) touch as a collision instead.
        Assert.Equal(new[] { "CollisionEnter Player by Wall", "TriggerEnter Reach" }, wallJournal.Entries);
    }

    /// <summary>
    /// Ways to take the perk out of play; the test expects the same outcome from each.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    public void ExitGoesToTheSurvivorWhenTheOtherSideGoes(Removal removal)
    {
        using World world = PhysicsScene.NewWorld();
        SphereCollider player = PhysicsScene.Player(world, Vector3.Zero);
        SphereCollider perk = PhysicsScene.Sphere(world, "Perk", new Vector3(0.5f, 0f, 0f), 0.5f, trigger: true);
        TriggerRecorder perkLog = perk.GameObject.AddComponent<TriggerRecorder>();
        TriggerRecorder playerLog = player.GetComponent<TriggerRecorder>()!;
        world.Step(0.02f);
        Assert.Single(playerLog.Enters);
        Assert.Equal(1, world.Physics.ContactCount);

        // Two at this point: the player's sphere and the perk.
        int before = world.Physics.ColliderCount;
        switch (removal)
        {
            case Removal.DisableCollider:
                perk.Enabled = false;
                break;
            case Removal.DeactivateObject:
                perk.GameObject.SetActive(false);
                break;
            case Removal.DestroyObject:
                Component.Destroy(perk.GameObject);
                break;
        }

        // Checked before any step: the collider leaves the count at once in all three cases, while
        // the exit callback waits for the step.
        Assert.Equal(before - 1, world.Physics.ColliderCount);
        world.Step(0.02f);
        world.Step(0.02f);

        Assert.Equal(new Collider[] { perk }, playerLog.Exits);
        // The removed side hears nothing, even when its object still exists and is merely
        // disabled.
        Assert.Empty(perkLog.Exits);
        Assert.Equal(0, world.Physics.ContactCount);
    }

    [Fact]
    public void ExitGoesToTheTriggerWhenTheBodyIsDisabled()
    {
        using World world = PhysicsScene.NewWorld();
        SphereCollider player = PhysicsScene.Player(world, Vector3.Zero);
        SphereCollider perk = PhysicsScene.Sphere(world, "Perk", new Vector3(0.5f, 0f, 0f), 0.5f, trigger: true);
        TriggerRecorder perkLog = perk.GameObject.AddComponent<TriggerRecorder>();
        world.Step(0.02f);

        // The mirror case: the side with the body goes, and the trigger that stays must get the
        // exit.
        player.GameObject.SetActive(false);
        world.Step(0.02f);

        Assert.Equal(new Collider[] { player }, perkLog.Exits);
        Assert.Empty(player.GetComponent<TriggerRecorder>()!.Exits);
    }

    [Fact]
    public void CallbacksThatDisableOrDestroyOthersMidPassAreSafe()
    {
        using World world = PhysicsScene.NewWorld();
        SphereCollider player = PhysicsScene.Player(world, Vector3.Zero);
        var perks = new List<SphereCollider>();
        // Perks sit at x = 0 to 0.6 and two radii add up to 1, so all four overlap the player in
        // the first step.
        for (int i = 0; i < 4; i++)
            perks.Add(PhysicsScene.Sphere(world, "Perk" + i, new Vector3(0.2f * i, 0f, 0f), 0.5f, trigger: true));
        TriggerRecorder playerLog = player.GetComponent<TriggerRecorder>()!;
        // Whatever the player touches first takes every perk out of play.
        playerLog.OnEnter = _ =>
        {
            // The sweep includes the perk whose enter callback is running, and mixes destruction
            // with deactivation so both happen while the pass is under way. The list itself is not
            // changed, so the loop can go on.
            foreach (SphereCollider p in perks)
            {
                if (p.Name == "Perk0" || p.Name == "Perk1")
                    Component.DestroyImmediate(p.GameObject);
                else
                    p.GameObject.SetActive(false);
            }
        };

        world.Step(0.02f);
        world.Step(0.02f);
        world.Step(0.02f);

        // All four began touching in one pass, but only the first is still there to be entered:
        // the others never began, so they end with no exit either.
        Collider first = Assert.Single(playerLog.Enters);
        // The exit still names the entered perk, though that perk was removed during its own enter
        // callback.
        Assert.Equal(new[] { first }, playerLog.Exits);
        Assert.Equal(0, world.Physics.ContactCount);
        // Only the player's collider remains.
        Assert.Equal(1, world.Physics.ColliderCount);
    }

    [Fact]
    public void ReEnabledTriggerIsEnteredAgain()
    {
        using World world = PhysicsScene.NewWorld();
        SphereCollider player = PhysicsScene.Player(world, Vector3.Zero);
        BoxCollider gate = PhysicsScene.Box(world, "Gate", Vector3.Zero, Vector3.One, trigger: true);
        TriggerRecorder playerLog = player.GetComponent<TriggerRecorder>()!;
        world.Step(0.02f);
        // The step after this is what ends the contact. That exit, followed by a step with the
        // gate enabled again, gives two enters and one exit.
        gate.Enabled = false;
        world.Step(0.02f);
        gate.Enabled = true;
        world.Step(0.02f);

        Assert.Equal(2, playerLog.Enters.Count);
        Assert.Single(playerLog.Exits);
    }
}
