/*
 * Counts trigger and collision callbacks in plain integers, so a test that measures allocated
 * memory can watch contacts without adding to the figure. Counts only grow, so callers compare
 * them with values read earlier.
 */
using Bowline.Engine.Physics;

namespace Bowline.Engine.Tests.Physics;

/// <summary>Counts contact callbacks without allocating.</summary>
public sealed class TriggerCounter : Behaviour
{
    public int Enters { get; private set; }

    public int Stays { get; private set; }

    public int Exits { get; private set; }

    public int CollisionEnters { get; private set; }

    public int CollisionStays { get; private set; }

    public int CollisionExits { get; private set; }

    protected internal override void OnTriggerEnter(Collider other) => Enters++;

    protected internal override void OnTriggerStay(Collider other) => Stays++;

    protected internal override void OnTriggerExit(Collider other) => Exits++;

    /// <summary>
    /// The collision is not kept; only the fact that it was reported matters here.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision collision) => CollisionEnters++;

    protected internal override void OnCollisionStay(Collision collision) => CollisionStays++;

    protected internal override void OnCollisionExit(Collision collision) => CollisionExits++;
}
