namespace Bowline.Game.GameFlow;

/// <summary>The haptic manager's two finish presets, played dominantly when a level ends.</summary>
public interface IGameHaptics
{
    void DoSuccessHaptic();

    void DoFailureHaptic();
}
