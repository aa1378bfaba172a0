namespace Bowline.Engine.Audio;

/// <summary>One recorded playback.</summary>
public readonly record struct AudioPlay(AudioClip Clip, float Volume, float Pitch);
