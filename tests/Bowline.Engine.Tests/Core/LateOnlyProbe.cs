/*
 * Journals its start and late updates, so tests can follow a behaviour that has no Update through
 * the late pass.
 */
namespace Bowline.Engine.Tests.Core;

/// <summary>Overrides Start and LateUpdate only.</summary>
internal sealed class LateOnlyProbe : Behaviour
{
    public List<string> Journal { get; set; } = new();

    public string Tag { get; set; } = "late";

    protected override void Start() => Journal.Add($"{Tag}.Start");

    protected internal override void LateUpdate() => Journal.Add($"{Tag}.LateUpdate");
}
