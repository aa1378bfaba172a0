using Bowline.Engine;
using Bowline.Engine.Audio;
using Bowline.Game.GameFlow;
using Bowline.Game.Utilities;

namespace Bowline.Game.Presentation;

/// <summary>
/// Plays the game's one-shot sounds through one audio source, honouring the player's sound
/// switch and a per-clip rate limit that dominating plays ignore. Clips missing from the
/// records are synthesised at initialisation, so the game ships no sound files.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>, IGameStartupService, IRemoteConfigurable
{
    public AudioSource? audioSource;
    public AudioConfigs? audioConfigs;

    public readonly Dictionary<SoundID, AudioClipData> idAssetPairs = new();

    public bool IsInitialized { get; private set; }

    public bool IsRemoteConfigApplied { get; private set; }

    /// <summary>"IsSoundEnabled": a missing key is on, anything but 1 is off; writing always stores.</summary>
    public static bool IsSoundEnabled
    {
        get => IsSoundEnabledIn(Instance.World);
        set => SetSoundEnabled(Instance.World, value);
    }

    /// <summary><see cref="IsSoundEnabled"/> of <paramref name="world"/>, for parts that hold their world.</summary>
    public static bool IsSoundEnabledIn(World world) => GameServices.Of(world).GetInt(PlayerPrefKeys.IsSoundEnabled, 1) == 1;

    public static void SetSoundEnabled(World world, bool value) => GameServices.Of(world).SetInt(PlayerPrefKeys.IsSoundEnabled, value ? 1 : 0);

    /// <summary>Plays on the shared instance; without one (a scene with no audio) nothing happens.</summary>
    public static void PlaySound(SoundID soundID, bool dominate = true) => InstanceOrNull?.Play(soundID, dominate);

    public void Initialize()
    {
        // A second manager in the scene is being removed; the registered one plays.
        if (IsDestroyed || GameObject.IsDestroyed)
            return;
        audioConfigs ??= AudioConfigs.CreateDefault();
        if (audioSource == null || audioSource.IsDestroyed)
            audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

        idAssetPairs.Clear();
        AudioClipData[] records = audioConfigs.AudioClipDatas;
        for (int i = 0; i < records.Length; i++)
        {
            AudioClipData record = records[i];
            if (record == null)
                continue;
            if (idAssetPairs.ContainsKey(record.SoundID))
            {
                World.Logger.Warning($"AudioManager : Duplicate clip record for {record.SoundID}; the first one is kept.");
                continue;
            }

            record.AudioClip ??= SoundSynth.Create(record.SoundID);
            idAssetPairs.Add(record.SoundID, record);
        }

        // The one place the global volume is applied; a later remote value does not reach the source.
        audioSource.Volume = audioConfigs.GlobalVolume;
        IsInitialized = true;
    }

    public void ApplyRemoteConfigs()
    {
        AudioConfigs? configs = audioConfigs;
        if (configs != null)
        {
            // The sound records bind every field whatever the configuration's own all-fields switch says.
            const bool auto = true;
            var client = GameServices.Of(World).RemoteConfig;
            AudioClipData[] records = configs.AudioClipDatas;
            for (int i = 0; i < records.Length; i++)
            {
                if (records[i] != null)
                    RemoteConfigHelper.ApplyRemoteConfigForInstance(World, records[i], auto, client, records[i].SoundID.ToString());
            }

            RemoteConfigHelper.ApplyRemoteConfigForInstance(World, configs, auto, client);
        }

        IsRemoteConfigApplied = true;
    }

    /// <summary>The record of a sound, or null when the configuration has none.</summary>
    public AudioClipData? GetClipData(SoundID soundID) => idAssetPairs.TryGetValue(soundID, out AudioClipData? data) ? data : null;

    private void Play(SoundID soundID, bool dominate)
    {
        if (!idAssetPairs.TryGetValue(soundID, out AudioClipData? record))
            return;
        if (!IsSoundEnabledIn(World) || !record.Enabled)
            return;

        float now = (float)World.Time.Time;
        float minInterval = audioConfigs?.MinSoundInterval ?? 0f;
        if (!dominate && now - record.LastPlayTime < minInterval)
            return;

        AudioSource? source = audioSource;
        if (source != null && !source.IsDestroyed)
        {
            source.Pitch = record.EnableRandomPitch && audioConfigs != null ? audioConfigs.GetPitchValueRandomized(World.Random.Effects) : 1f;
            source.PlayOneShot(record.AudioClip, record.Volume);
        }

        if (record.hapticPreset != HapticPresetType.None)
            HapticManager.DoHaptic(record.hapticPreset, false);
        record.LastPlayTime = now;
    }
}
