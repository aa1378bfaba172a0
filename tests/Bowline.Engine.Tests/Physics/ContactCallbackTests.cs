/*
 * Checks the enter, stay and exit callbacks that physics sends to behaviours on both sides of a
 * contact. Tests place a player and a box, add journals that record the calls, and advance with
 * world.Step; contacts are worked out in the step, so moving a transform or changing a collider
 * shows only after the next one. The later tests follow StayListeners, the number of behaviours
 * that want stay calls, and what happens when a callback removes the other side during delivery.
 */
using System.Numerics;
using Bowline.Engine.Physics;

namespace Bowline.Engine.Tests.Physics;

public class ContactCallbackTests
{
    /// <summary>
    /// Fifty units away from the boxes at the origin, so a player here touches nothing.
    /// </summary>
    private static readonly Vector3 Far = new(0f, 0f, -50f);

    [Theory]
    [InlineData(true, "Trigger")]
    [InlineData(false, "Collision")]
    public void ContactEntersStaysEachLaterPassAndExitsOnBothSides(bool trigger, string kind)
    {
        using World world = PhysicsScene.NewWorld();
        SphereCollider player = PhysicsScene.Player(world, Far);
        ContactJournal playerLog = player.GameObject.AddComponent<ContactJournal>();
        BoxCollider thing = PhysicsScene.Box(world, "Thing", Vector3.Zero, Vector3.One, trigger);
        ContactJournal thingLog = thing.GameObject.AddComponent<ContactJournal>();
        world.Step(0.02f);

        player.Transform.Position = Vector3.Zero;
        // Three steps in touch give one enter and two stays. Of the two steps after moving away,
        // the first gives the exit and the second must add nothing.
        world.Step(0.02f);
        world.Step(0.02f);
        world.Step(0.02f);
        player.Transform.Position = Far;
        world.Step(0.02f);
        world.Step(0.02f);

        // Collision entries also name the object of the listener's own collider; trigger entries
        // name only the other side.
        string byPlayer = trigger ? "" : " by Player";
        string byThing = trigger ? "" : " by Thing";
        Assert.Equal(new[] { kind + "Enter Thing" + byPlayer, kind + "Stay Thing" + byPlayer, kind + "Stay Thing" + byPlayer, kind + "Exit Thing" + byPlayer }, playerLog.Entries);
        Assert.Equal(new[] { kind + "Enter Player" + byThing, kind + "Stay Player" + byThing, kind + "Stay Player" + byThing, kind + "Exit Player" + byThing }, thingLog.Entries);
        Assert.Equal(0, world.Physics.ContactCount);
    }

    [Fact]
    public void CollisionRecordNamesBothSidesAndReachesTheBodyFromAChildCollider()
    {
        using World world = PhysicsScene.NewWorld();
        SphereCollider player = PhysicsScene.Player(world, Far);
        ContactJournal bodyLog = player.GameObject.AddComponent<ContactJournal>();
        var shieldObject = new GameObject("Shield", player.Transform);
        shieldObject.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        SphereCollider shield = shieldObject.AddComponent<SphereCollider>();
        // At z = 2 with radius 0.5 the shield's front just reaches 2.5, the wall's near face (3 -
        // 0.5), so bare touching has to count as contact.
        shield.Radius = 0.5f;
        ContactJournal shieldLog = shieldObject.AddComponent<ContactJournal>();
        BoxCollider wall = PhysicsScene.Box(world, "Wall", new Vector3(0f, 0f, 3f), new Vector3(4f, 2f, 1f));
        ContactJournal wallLog = wall.GameObject.AddComponent<ContactJournal>();
        world.Step(0.02f);

        // Only the child touches the wall: the body sphere stays 2.5 m short of it.
        player.Transform.Position = Vector3.Zero;
        world.Step(0.02f);

        Assert.Equal(new[] { "CollisionEnter Wall by Shield" }, shieldLog.Entries);
        // The body's object hears of its child's contact too, and the entry still names the shield
        // as the collider that touched.
        Assert.Equal(new[] { "CollisionEnter Wall by Shield" }, bodyLog.Entries);
        Assert.Equal(new[] { "CollisionEnter Shield by Wall" }, wallLog.Entries);
        Collision seenByBody = bodyLog.Collisions[0];
        Assert.Same(wall.GameObject, seenByBody.GameObject);
        Assert.Null(seenByBody.Rigidbody);
        // The wall meets the child collider, yet the record leads to the player's rigidbody; seen
        // from the other side it is null, as the wall has none.
        Assert.Same(player.GetComponent<Rigidbody>(), wallLog.Collisions[0].Rigidbody);
        // The touching point lies on the wall's near face, in front of the shield.
        Vector3 point = seenByBody.GetContactPoint();
        Assert.Equal(2.5f, point.Z, 3);
    }

    [Fact]
    public void TurningOneSideIntoATriggerEndsTheCollisionAndBeginsATriggerContact()
    {
        using World world = PhysicsScene.NewWorld();
        SphereCollider player = PhysicsScene.Player(world, Vector3.Zero);
        ContactJournal playerLog = player.GameObject.AddComponent<ContactJournal>();
        BoxCollider box = PhysicsScene.Box(world, "Box", Vector3.Zero, Vector3.One);
        world.Step(0.02f);

        // The next step ends the collision and begins the trigger contact at once, and the step
        // after it gives the stay. Collision and trigger contacts thus count as different contacts
        // for the same pair.
        box.IsTrigger = true;
        world.Step(0.02f);
        world.Step(0.02f);

        Assert.Equal(new[] { "CollisionEnter Box by Player", "CollisionExit Box by Player", "TriggerEnter Box", "TriggerStay Box" }, playerLog.Entries);
        Assert.Equal(1, world.Physics.ContactCount);
    }

    [Fact]
    public void StaysGoOnlyToEnabledListenersAndTheCountFollowsTheirLives()
    {
        using World world = PhysicsScene.NewWorld();
        SphereCollider player = PhysicsScene.Player(world, Vector3.Zero);
        BoxCollider gate = PhysicsScene.Box(world, "Gate", Vector3.Zero, Vector3.One, trigger: true);
        Assert.Equal(0, world.Physics.StayListeners); // the recorders only override enter and exit
        ContactJournal log = gate.GameObject.AddComponent<ContactJournal>();
        Assert.Equal(1, world.Physics.StayListeners);
        // Of the steps from here, the first gives the enter, the second a stay, the third nothing
        // while the log is disabled, and the fourth the second stay.
        world.Step(0.02f);
        world.Step(0.02f);

        log.Enabled = false;
        world.Step(0.02f);
        Assert.Equal(0, world.Physics.StayListeners);
        log.Enabled = true;
        world.Step(0.02f);
        world.DestroyComponentImmediate(log);

        Assert.Equal(new[] { "TriggerEnter Player", "TriggerStay Player", "TriggerStay Player" }, log.Entries);
        Assert.Equal(0, world.Physics.StayListeners);
        // The pair still overlaps: losing its last stay listener does not end a contact.
        Assert.Equal(1, world.Physics.ContactCount);
    }

    [Fact]
    public void AStayCallbackThatRemovesTheOtherSideEndsTheContactOnce()
    {
        using World world = PhysicsScene.NewWorld();
        SphereCollider player = PhysicsScene.Player(world, Vector3.Zero);
        player.GameObject.AddComponent<GateCloser>();
        BoxCollider gate = PhysicsScene.Box(world, "Gate", Vector3.Zero, Vector3.One, trigger: true);
        ContactJournal gateLog = gate.GameObject.AddComponent<ContactJournal>();
        // The enter comes in this step and the gate is switched off during the next; the third
        // step shows that the exit is not sent twice.
        world.Step(0.02f);
        world.Step(0.02f);
        world.Step(0.02f);

        // The player's stay went first and switched the gate off: the gate hears of no stay it no
        // longer has, and (being out of play) of no exit either; the player gets its exit.
        Assert.Equal(new[] { "TriggerEnter Player" }, gateLog.Entries);
        Assert.Equal(new Collider[] { gate }, player.GetComponent<TriggerRecorder>()!.Exits);
        Assert.Equal(0, world.Physics.ContactCount);
    }

    private sealed class GateCloser : Behaviour
    {
        /// <summary>
        /// Runs while stays are being handed out, so the contact loses one side halfway through its
        /// own delivery.
        /// </summary>
        protected internal override void OnTriggerStay(Collider other) => other.GameObject.SetActive(false);
    }

    [Fact]
    public void ABehaviourThatWantsNoStaysIsNotCountedNorCalledUntilItAsks()
    {
        using World world = PhysicsScene.NewWorld();
        PhysicsScene.Player(world, Vector3.Zero);
        BoxCollider gate = PhysicsScene.Box(world, "Gate", Vector3.Zero, Vector3.One, trigger: true);
        QuietRelay relay = gate.GameObject.AddComponent<QuietRelay>();
        world.Step(0.02f);
        // A contact in its second pass would normally bring a stay, so a count of 0 shows the
        // opt-out at work.
        world.Step(0.02f);
        Assert.Equal(0, world.Physics.StayListeners);
        Assert.Equal(0, relay.Stays);

        relay.Want(true);
        // The count follows the request at once, without a step in between.
        Assert.Equal(1, world.Physics.StayListeners);
        world.Step(0.02f);
        Assert.Equal(1, relay.Stays);

        relay.Want(false);
        world.Step(0.02f);
        Assert.Equal(0, world.Physics.StayListeners);
        Assert.Equal(1, relay.Stays);
    }

    private sealed class QuietRelay : Behaviour
    {
        /// <summary>
        /// Opting out in the constructor puts the choice in place before AddComponent returns, so
        /// the relay is not counted even for a moment afterwards.
        /// </summary>
        public QuietRelay() => SetWantsContactStays(false);

        public int Stays { get; private set; }

        public void Want(bool wanted) => SetWantsContactStays(wanted);

        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }
}
