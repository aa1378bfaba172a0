namespace Bowline.Engine.Audio;

/// <summary>
/// Remembers what was played, for tests and headless runs. Keeps the most recent
/// <see cref="Capacity"/> plays so a long run cannot grow it without bound.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<AudioPlay> _plays = new();

    public RecordingAudioOutput(int capacity = 1024)
    {
        Capacity = Math.Max(1, capacity);
    }

    public int Capacity { get; }

    /// <summary>Plays kept, oldest first.</summary>
    public IReadOnlyList<AudioPlay> Plays => _plays;

    /// <summary>Every play since creation or <see cref="Clear"/>, including those dropped from the list.</summary>
    public int TotalPlays { get; private set; }

    public void Play(AudioClip clip, float volume, float pitch)
    {
        TotalPlays++;
        if (_plays.Count >= Capacity)
            _plays.RemoveAt(0);
        _plays.Add(new AudioPlay(clip, volume, pitch));
    }

    public int CountOf(string clipName)
    {
        int n = 0;
        for (int i = 0; i < _plays.Count; i++)
        {
            if (_plays[i].Clip.Name == clipName)
                n++;
        }

        return n;
    }

    public void Clear()
    {
        _plays.Clear();
        TotalPlays = 0;
    }
}
