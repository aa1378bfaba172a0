namespace Bowline.Game.Presentation;

/// <summary>The haptics library's preset patterns, by number.</summary>
public enum HapticPresetType
{
    None = -1,
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
}
