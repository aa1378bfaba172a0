using Bowline.Engine.Physics;

namespace Bowline.Engine.Tests.Physics;

/// <summary>Counts trigger callbacks without allocating.</summary>
public sealed class TriggerCounter : Behaviour
{
    public int Enters { get; private set; }

    public int Exits { get; private set; }

    protected internal override void OnTriggerEnter(Collider other) => Enters++;

    protected internal override void OnTriggerExit(Collider other) => Exits++;
}
