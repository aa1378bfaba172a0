namespace Bowline.Game.GameFlow;

/// <summary>The keys the game keeps in the settings store (upgrade levels use their class names).</summary>
public static class PlayerPrefKeys
{
    public const string IsVibrationEnabled = "IsVibrationEnabled";
    public const string IsSoundEnabled = "IsSoundEnabled";
    public const string SteeringSensitivity = "SteeringSensitivity";
    public const string ColorVisionMode = "ColorVisionMode";
    public const string ReduceMotion = "ReduceMotion";
    public const string TextScale = "TextScale";
    public const string LinearLevelIndex = "LinearLevelIndex";
    public const string MainWallet = "MainWallet";
    public const string FullyCompletedLevelCount = "FullyCompletedLevelCount";

    // First-time hints: 1 once the hint has been shown.
    public const string HintSteeringShown = "HintSteeringShown";
    public const string HintSpoolsShown = "HintSpoolsShown";
    public const string HintPerksShown = "HintPerksShown";
    public const string HintMiniGameShown = "HintMiniGameShown";
}
