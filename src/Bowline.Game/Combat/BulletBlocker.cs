using Bowline.Engine;
using Bowline.Game.Runner;

namespace Bowline.Game.Combat;

/// <summary>
/// A wall on the bullet-blocker layer: arrows end on it whatever hits they have left (an
/// explosive arrow still explodes). The player runs through it.
/// </summary>
public class BulletBlocker : Behaviour, IRunnerLevelObject
{
    private RunnerLevelObjectTransform? _levelObjectTransform;

    public RunnerLevelObjectTransform ObjectTransform =>
        _levelObjectTransform ??= GetComponent<RunnerLevelObjectTransform>() ?? GameObject.AddComponent<RunnerLevelObjectTransform>();
}
