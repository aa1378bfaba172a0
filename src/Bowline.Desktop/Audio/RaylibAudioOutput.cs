using Bowline.Engine.Audio;
using Bowline.Engine.Logging;
using Raylib_cs;

namespace Bowline.Desktop.Audio;

/// <summary>
/// One-shot clips through the sound device. Each clip becomes a Raylib sound once, with a few
/// aliases sharing its samples so the same sound can overlap itself (rapid arrow hits). With no
/// device the game is silent and says so once.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>How many copies of one clip may sound at once; the oldest is restarted past that.</summary>
    public const int VoicesPerClip = 6;

    private readonly Dictionary<AudioClip, Voices> _sounds = new();
    private bool _open;

    private RaylibAudioOutput()
    {
    }

    public bool IsSilent => !_open;

    public int PlayCount { get; private set; }

    /// <summary>Opens the sound device; without one the output stays silent.</summary>
    public static RaylibAudioOutput Open()
    {
        var output = new RaylibAudioOutput();
        if (AudioDeviceProbe.LikelyHasDevice())
        {
            Raylib.InitAudioDevice();
            output._open = Raylib.IsAudioDeviceReady();
        }

        if (!output._open)
            Log.Warning("No audio device: the game is silent.");
        return output;
    }

    /// <summary>A silent output for windows opened without sound.</summary>
    public static RaylibAudioOutput Silent() => new();

    public void Play(AudioClip clip, float volume, float pitch)
    {
        if (!_open || clip.SampleCount == 0)
            return;
        if (!_sounds.TryGetValue(clip, out Voices? voices))
        {
            voices = Load(clip);
            _sounds.Add(clip, voices);
        }

        if (voices.Sounds.Length == 0)
            return;
        Sound s = voices.Next();
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, pitch > 0.01f && !float.IsNaN(pitch) ? pitch : 1f);
        Raylib.PlaySound(s);
        PlayCount++;
    }

    private static Voices Load(AudioClip clip)
    {
        float[] samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        Sound baseSound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            baseSound = Raylib.LoadSoundFromWave(wave);
        }

        if (baseSound.FrameCount == 0)
            return new Voices(Array.Empty<Sound>());
        var sounds = new Sound[VoicesPerClip];
        sounds[0] = baseSound;
        for (int i = 1; i < sounds.Length; i++)
            sounds[i] = Raylib.LoadSoundAlias(baseSound);
        return new Voices(sounds);
    }

    public void Dispose()
    {
        if (!_open)
            return;
        foreach (KeyValuePair<AudioClip, Voices> kv in _sounds)
        {
            Sound[] s = kv.Value.Sounds;
            for (int i = s.Length - 1; i >= 1; i--)
                Raylib.UnloadSoundAlias(s[i]);
            if (s.Length > 0)
                Raylib.UnloadSound(s[0]);
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }

    private sealed class Voices
    {
        private int _next;

        public Voices(Sound[] sounds)
        {
            Sounds = sounds;
        }

        public Sound[] Sounds { get; }

        /// <summary>A voice that is free, else the one started longest ago.</summary>
        public Sound Next()
        {
            for (int i = 0; i < Sounds.Length; i++)
            {
                int k = (_next + i) % Sounds.Length;
                if (!Raylib.IsSoundPlaying(Sounds[k]))
                {
                    _next = (k + 1) % Sounds.Length;
                    return Sounds[k];
                }
            }

            Sound oldest = Sounds[_next];
            _next = (_next + 1) % Sounds.Length;
            Raylib.StopSound(oldest);
            return oldest;
        }
    }
}
