namespace Bowline.Game.Runner;

/// <summary>Content that exposes its road placement.</summary>
public interface IRunnerLevelObject
{
    RunnerLevelObjectTransform ObjectTransform { get; }
}
