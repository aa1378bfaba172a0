namespace Bowline.Engine.Tests.Core;

/// <summary>Overrides Start only: it has no per-frame callback at all.</summary>
internal sealed class StartOnlyProbe : Behaviour
{
    public List<string> Journal { get; set; } = new();

    public string Tag { get; set; } = "start";

    protected override void Start() => Journal.Add($"{Tag}.Start");
}
