namespace Bowline.Engine.Audio;

/// <summary>Where one-shot sounds go; the host provides it (the sound device, a recorder, or silence).</summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> now; volume 0..1, pitch 1 plays at its own speed.</summary>
    void Play(AudioClip clip, float volume, float pitch);
}
