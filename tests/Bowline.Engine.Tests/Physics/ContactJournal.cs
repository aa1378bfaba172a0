/*
 * Logs contact callbacks as text so a test can compare kinds, partners and order in one assertion.
 * Trigger and collision callbacks share Entries in arrival order, while Collisions receives only
 * the collision objects, so an index in one list need not match the other.
 */
using Bowline.Engine.Physics;

namespace Bowline.Engine.Tests.Physics;

/// <summary>Writes every contact callback its object receives as "Kind other" (collisions also name the own collider).</summary>
public sealed class ContactJournal : Behaviour
{
    public List<string> Entries { get; } = new();

    public List<Collision> Collisions { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Entries.Add("TriggerEnter " + other.Name);

    protected internal override void OnTriggerStay(Collider other) => Entries.Add("TriggerStay " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Entries.Add("TriggerExit " + other.Name);

    protected internal override void OnCollisionEnter(Collision collision) => Record("CollisionEnter", collision);

    protected internal override void OnCollisionStay(Collision collision) => Record("CollisionStay", collision);

    protected internal override void OnCollisionExit(Collision collision) => Record("CollisionExit", collision);

    private void Record(string kind, Collision collision)
    {
        // The other collider comes first, the receiver's own second: a wall touched by the player
        // logs "CollisionEnter Player by Wall".
        Entries.Add(kind + " " + collision.Collider.Name + " by " + collision.ThisCollider.Name);
        Collisions.Add(collision);
    }
}
