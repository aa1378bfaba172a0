using Bowline.Engine;

namespace Bowline.Game.Presentation;

/// <summary>A sound and a vibration as one reaction.</summary>
public sealed class FeelingsManager : Singleton<FeelingsManager>
{
    public static void Reaction(SoundID soundID, HapticPresetType presetType, bool dominate = false)
    {
        AudioManager.PlaySound(soundID, dominate);
        HapticManager.DoHaptic(presetType, dominate);
    }
}
