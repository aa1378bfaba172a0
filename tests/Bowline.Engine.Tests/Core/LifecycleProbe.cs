/*
 * Writes a line to a journal for each lifecycle callback, so a test can compare the whole call
 * order with an expected list. Probes given the same list show how their callbacks interleave.
 */
namespace Bowline.Engine.Tests.Core;

/// <summary>Records its callbacks into a shared journal, tagged with its name.</summary>
internal sealed class LifecycleProbe : Behaviour
{
    public List<string> Journal { get; set; } = new();

    public string Tag { get; set; } = "probe";

    public Action<LifecycleProbe>? OnUpdateAction { get; set; }

    protected override void Awake() => Journal.Add($"{Tag}.Awake");

    protected override void OnEnable() => Journal.Add($"{Tag}.OnEnable");

    protected override void Start() => Journal.Add($"{Tag}.Start");

    protected internal override void Update()
    {
        Journal.Add($"{Tag}.Update");
        // Runs after the entry is written, so the journal shows the update even if the action
        // throws.
        OnUpdateAction?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add($"{Tag}.LateUpdate");

    protected override void OnDisable() => Journal.Add($"{Tag}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");
}
