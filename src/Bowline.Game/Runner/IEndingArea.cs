namespace Bowline.Game.Runner;

/// <summary>
/// What the level and the gameplay controller need from the ending area, the road segment
/// that closes a level. The ending subsystem's area (a <see cref="RoadBase"/>) implements it.
/// </summary>
public interface IEndingArea
{
    bool IsEndingAnimationActive { get; }

    /// <summary>Marks the animation active, keeps <paramref name="onFinish"/> and starts the animation.</summary>
    void StartEndingAnimation(Action onFinish);

    void StartLightSaberEffect();
}
