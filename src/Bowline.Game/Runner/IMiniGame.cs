using Bowline.Engine;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Runner;

/// <summary>
/// What the level and the gameplay controller need from a mini-game (the rope mini-game is the
/// only kind). The mini-game subsystem's base class implements it; it sits on a road's object.
/// </summary>
public interface IMiniGame
{
    /// <summary>The road the mini-game occupies.</summary>
    RoadBase? Road { get; }

    float AffectedStartDistance { get; }

    /// <summary>What the camera keeps in view while the mini-game plays (its platforms); null for nothing.</summary>
    Transform? CameraFocus { get; }

    float AffectedEndDistance { get; }

    void Initialize(float maxResourceCapacity);

    void Prepare(float affectedStartDistance, float areaStartDistance, float areaEndDistance);

    void SetBowStartingLevel(int level);

    void HideEntryGate();

    void Activate(IGameplayPlayer mainPlayerController);

    void Deactivate();

    /// <summary>Hands a collected item to the mini-game's consume station's conveyor belt.</summary>
    void CollectItem(Component item);

    /// <summary>Raised when the mini-game asks to be left (the rope mini-game's leave request).</summary>
    event Action? OnDeactivateRequest;
}
