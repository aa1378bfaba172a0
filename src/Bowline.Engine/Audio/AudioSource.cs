using Bowline.Engine.Logging;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Audio;

/// <summary>
/// Plays clips through the world's <see cref="IAudioOutput"/> service. With no output
/// registered it plays nothing, quietly: a headless world simply has no ears.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Mathf.Clamp01(value);
    }

    /// <summary>Playback speed; 1 is the clip's own pitch.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Mute { get; set; }

    /// <summary>Plays <see cref="Clip"/>.</summary>
    public void Play()
    {
        if (Clip == null)
        {
            Log.Warning($"AudioSource on '{Name}' has no clip to play.");
            return;
        }

        PlayOneShot(Clip);
    }

    /// <summary>Plays <paramref name="clip"/> once at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Warning($"AudioSource on '{Name}' was asked to play a missing clip.");
            return;
        }

        if (Mute || !IsActiveAndEnabled)
            return;
        World.GetService<IAudioOutput>()?.Play(clip, Mathf.Clamp01(_volume * volumeScale), Pitch);
    }
}
