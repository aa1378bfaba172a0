namespace Bowline.Engine.Audio;

/// <summary>
/// A mono sound as PCM samples in -1..1. The game makes its own sounds, so the helpers below
/// synthesise tones and noise and shape them with an envelope.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is positive.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public int SampleCount => Samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public static AudioClip Silence(string name, float seconds, int sampleRate = DefaultSampleRate) =>
        new(name, new float[SampleCountFor(seconds, sampleRate)], sampleRate);

    /// <summary>A sine tone gliding from <paramref name="frequency"/> to <paramref name="endFrequency"/> (same when omitted).</summary>
    public static AudioClip Sine(string name, float frequency, float seconds, float volume = 0.5f, float? endFrequency = null, int sampleRate = DefaultSampleRate) =>
        Tone(name, frequency, endFrequency ?? frequency, seconds, volume, sampleRate, square: false);

    /// <summary>A square tone, the harsher sound of buzzers and retro pickups.</summary>
    public static AudioClip Square(string name, float frequency, float seconds, float volume = 0.3f, float? endFrequency = null, int sampleRate = DefaultSampleRate) =>
        Tone(name, frequency, endFrequency ?? frequency, seconds, volume, sampleRate, square: true);

    /// <summary>White noise from a seeded generator, so the same seed gives the same sound.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.3f, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var random = new System.Random(seed);
        var samples = new float[SampleCountFor(seconds, sampleRate)];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (float)(random.NextDouble() * 2.0 - 1.0) * volume;
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>Shapes the clip in place: a linear rise over <paramref name="attack"/> seconds and a fall over the last <paramref name="release"/> seconds.</summary>
    public AudioClip ApplyEnvelope(float attack, float release)
    {
        int a = Math.Min(Samples.Length, (int)(attack * SampleRate));
        int r = Math.Min(Samples.Length, (int)(release * SampleRate));
        for (int i = 0; i < a; i++)
            Samples[i] *= i / (float)a;
        for (int i = 0; i < r; i++)
            Samples[Samples.Length - 1 - i] *= i / (float)r;
        return this;
    }

    /// <summary>Shapes the clip in place with an exponential decay (plucks, hits): amplitude halves every <paramref name="halfLife"/> seconds.</summary>
    public AudioClip ApplyDecay(float halfLife)
    {
        if (halfLife <= 0f)
            return this;
        float k = MathF.Pow(0.5f, 1f / (halfLife * SampleRate));
        float g = 1f;
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= g;
            g *= k;
        }

        return this;
    }

    /// <summary>Adds <paramref name="other"/> into this clip (same sample rate assumed), clipped to -1..1.</summary>
    public AudioClip MixIn(AudioClip other, float gain = 1f)
    {
        int n = Math.Min(Samples.Length, other.Samples.Length);
        for (int i = 0; i < n; i++)
            Samples[i] = Math.Clamp(Samples[i] + other.Samples[i] * gain, -1f, 1f);
        return this;
    }

    private static AudioClip Tone(string name, float f0, float f1, float seconds, float volume, int sampleRate, bool square)
    {
        var samples = new float[SampleCountFor(seconds, sampleRate)];
        double phase = 0.0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = samples.Length > 1 ? i / (float)(samples.Length - 1) : 0f;
            phase += (f0 + (f1 - f0) * t) / sampleRate;
            double s = Math.Sin(phase * Math.PI * 2.0);
            samples[i] = (float)(square ? Math.Sign(s) : s) * volume;
        }

        return new AudioClip(name, samples, sampleRate);
    }

    private static int SampleCountFor(float seconds, int sampleRate) => Math.Max(0, (int)MathF.Round(seconds * sampleRate));

    public override string ToString() => Name;
}
