using Bowline.Engine.Physics;

namespace Bowline.Engine.Tests.Physics;

/// <summary>Writes down every trigger callback its object receives.</summary>
public sealed class TriggerRecorder : Behaviour
{
    public List<Collider> Enters { get; } = new();

    public List<Collider> Exits { get; } = new();

    /// <summary>Run on enter, after recording (a callback that breaks things).</summary>
    public Action<Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Enters.Add(other);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Exits.Add(other);
}
