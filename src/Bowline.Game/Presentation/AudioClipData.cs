using Bowline.Engine.Audio;
using Bowline.Game.Utilities;

namespace Bowline.Game.Presentation;

/// <summary>One sound's record in the audio configuration: its clip, volume, switch and the vibration it carries.</summary>
public sealed class AudioClipData
{
    [NamePrefixRemoteConfig]
    public bool Enabled = true;

    [DiscardRemoteConfig]
    public SoundID SoundID;

    [DiscardRemoteConfig]
    public AudioClip? AudioClip;

    [DiscardRemoteConfig]
    public HapticPresetType hapticPreset = HapticPresetType.None;

    [NamePrefixRemoteConfig]
    public float Volume = 1f;

    public bool EnableRandomPitch;

    /// <summary>Game time of the last play; the lowest float so the first play is never held back.</summary>
    public float LastPlayTime { get; set; } = float.MinValue;

    public AudioClipData Clone()
    {
        var copy = (AudioClipData)MemberwiseClone();
        copy.LastPlayTime = float.MinValue;
        return copy;
    }
}
