/*
 * Provides an ending road that records the calls it receives and animates nothing. Register adds
 * it under the registry's ending-road kind, so a level containing such a road gets this type.
 */
using Bowline.Game.Levels;
using Bowline.Game.Runner;

namespace Bowline.Game.Tests.Runner;

/// <summary>A straight ending stretch between two markers, standing in for the ending subsystem's area.</summary>
public sealed class FakeEndingArea : StraightTestRoad, IEndingArea
{
    public int LightSaberStarts { get; private set; }

    public Action? FinishCallback { get; private set; }

    public bool IsEndingAnimationActive { get; private set; }

    public static void Register(LevelObjectRegistry registry) => Register<FakeEndingArea>(registry, LevelObjectRegistry.EndingRoadKind);

    public void StartEndingAnimation(Action onFinish)
    {
        IsEndingAnimationActive = true;
        // Kept, not called: the test decides when the ending is over by invoking it.
        FinishCallback = onFinish;
    }

    public void StartLightSaberEffect() => LightSaberStarts++;
}
