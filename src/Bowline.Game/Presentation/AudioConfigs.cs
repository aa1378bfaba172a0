using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Utilities;

namespace Bowline.Game.Presentation;

/// <summary>The audio asset: one record per sound, the global volume, the random pitch range and the rate limit.</summary>
public sealed class AudioConfigs
{
    // The records bind one by one under their sound's name; the array and the range have no remote form.
    [DiscardRemoteConfig]
    public AudioClipData[] AudioClipDatas = Array.Empty<AudioClipData>();

    public float GlobalVolume = 1f;

    [DiscardRemoteConfig]
    public Vector2 RandomPitchRange = new(0.9f, 1.1f);

    public float MinSoundInterval = 0.1f;

    public float GetPitchValueRandomized(RandomSource random) => random.Range(RandomPitchRange.X, RandomPitchRange.Y);

    /// <summary>A record for every sound at full volume, for scenes built without the content file.</summary>
    public static AudioConfigs CreateDefault()
    {
        SoundID[] ids = Enum.GetValues<SoundID>();
        var configs = new AudioConfigs { AudioClipDatas = new AudioClipData[ids.Length] };
        for (int i = 0; i < ids.Length; i++)
            configs.AudioClipDatas[i] = new AudioClipData { SoundID = ids[i] };
        return configs;
    }

    public AudioConfigs Clone()
    {
        var copy = (AudioConfigs)MemberwiseClone();
        copy.AudioClipDatas = new AudioClipData[AudioClipDatas.Length];
        for (int i = 0; i < AudioClipDatas.Length; i++)
            copy.AudioClipDatas[i] = AudioClipDatas[i].Clone();
        return copy;
    }
}
