namespace Bowline.Engine.Audio;

/// <summary>Plays nothing (headless runs that do not care what was heard).</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Play(AudioClip clip, float volume, float pitch)
    {
    }
}
