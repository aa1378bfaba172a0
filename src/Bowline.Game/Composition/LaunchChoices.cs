namespace Bowline.Game.Composition;

/// <summary>What a launch asks of the game it composes, applied to the content before the scene is built.</summary>
public sealed class LaunchChoices
{
    public static readonly LaunchChoices None = new();

    /// <summary>--debug: the debug options panel opens on F1 whatever the configuration says.</summary>
    public bool DebugOptionsPanel { get; init; }

    /// <summary>--peak-load: the busiest level is played next (<see cref="PeakLoadScenario"/>).</summary>
    public bool PeakLoad { get; init; }
}
