using Bowline.Engine.Audio;

namespace Bowline.Game.Presentation;

/// <summary>
/// Makes the game's ten sounds from tones and noise at start-up (mono, 44.1 kHz), so no sound
/// file ships. Every sound is deterministic: the noise generators are seeded.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = AudioClip.DefaultSampleRate;

    public static AudioClip Create(SoundID id) => id switch
    {
        SoundID.Shoot => BowTwang(),
        SoundID.HitGate => GateChime(),
        SoundID.HitObstacle => ObstacleThud(),
        SoundID.HitMoneyStack => CoinRing(),
        SoundID.PlayerUpgrade => UpgradeArpeggio(),
        SoundID.ProjectileHit => HitTick(),
        SoundID.Break => BreakCrunch(),
        SoundID.Button => ButtonClick(),
        SoundID.Success => SuccessJingle(),
        SoundID.Fail => FailJingle(),
        _ => AudioClip.Silence(id.ToString(), 0.05f),
    };

    /// <summary>All ten, in id order.</summary>
    public static AudioClip[] CreateAll()
    {
        SoundID[] ids = Enum.GetValues<SoundID>();
        var clips = new AudioClip[ids.Length];
        for (int i = 0; i < ids.Length; i++)
            clips[i] = Create(ids[i]);
        return clips;
    }

    // A plucked string: a falling pitch with a buzzy overtone and a fast decay.
    private static AudioClip BowTwang()
    {
        float[] s = Buffer(0.18f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 320f * MathF.Exp(-t * 9f) + 140f;
            phase += f / SampleRate;
            double x = Math.Sin(phase * Math.Tau) + 0.35 * Math.Sin(phase * 2 * Math.Tau) + 0.15 * Math.Sin(phase * 3 * Math.Tau);
            s[i] = (float)x * 0.35f * MathF.Exp(-t * 22f);
        }

        return Finish("Shoot", s, 0.002f, 0.02f);
    }

    // Two bell partials a fifth apart.
    private static AudioClip GateChime()
    {
        float[] s = Buffer(0.45f);
        AddBell(s, 0f, 1318.5f, 0.28f, 7f);
        AddBell(s, 0.03f, 1975.5f, 0.18f, 8f);
        return Finish("HitGate", s, 0.002f, 0.05f);
    }

    // A low sine drop with a puff of noise on top.
    private static AudioClip ObstacleThud()
    {
        float[] s = Buffer(0.25f);
        var random = new Random(4);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 110f * MathF.Exp(-t * 6f) + 40f;
            phase += f / SampleRate;
            float noise = (float)(random.NextDouble() * 2 - 1) * MathF.Exp(-t * 60f) * 0.25f;
            s[i] = (float)Math.Sin(phase * Math.Tau) * 0.6f * MathF.Exp(-t * 14f) + noise;
        }

        return Finish("HitObstacle", s, 0.001f, 0.03f);
    }

    // The classic pickup: a short high note, then a higher one that rings.
    private static AudioClip CoinRing()
    {
        float[] s = Buffer(0.35f);
        AddTone(s, 0f, 0.07f, 987.8f, 0.25f, square: true);
        AddBell(s, 0.07f, 1318.5f, 0.25f, 9f, square: true);
        return Finish("HitMoneyStack", s, 0.001f, 0.04f);
    }

    // A rising major arpeggio.
    private static AudioClip UpgradeArpeggio()
    {
        float[] s = Buffer(0.5f);
        float[] notes = { 523.3f, 659.3f, 784f, 1046.5f };
        for (int n = 0; n < notes.Length; n++)
            AddBell(s, n * 0.07f, notes[n], 0.2f, 6f);
        return Finish("PlayerUpgrade", s, 0.002f, 0.06f);
    }

    // A very short, dry high tick.
    private static AudioClip HitTick()
    {
        float[] s = Buffer(0.05f);
        var random = new Random(8);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float tone = MathF.Sin(t * 2400f * MathF.Tau) * 0.25f;
            float noise = (float)(random.NextDouble() * 2 - 1) * 0.2f;
            s[i] = (tone + noise) * MathF.Exp(-t * 90f);
        }

        return Finish("ProjectileHit", s, 0.0005f, 0.01f);
    }

    // Crackling noise bursts over a low rumble.
    private static AudioClip BreakCrunch()
    {
        float[] s = Buffer(0.3f);
        var random = new Random(9);
        float held = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Sample-and-hold noise sounds grittier than white noise.
            if (i % 6 == 0)
                held = (float)(random.NextDouble() * 2 - 1);
            float crackle = MathF.Sin(t * 37f * MathF.Tau) > 0.2f ? 1f : 0.45f;
            float rumble = MathF.Sin(t * 80f * MathF.Tau) * 0.25f;
            s[i] = (held * 0.45f * crackle + rumble) * MathF.Exp(-t * 11f);
        }

        return Finish("Break", s, 0.001f, 0.04f);
    }

    private static AudioClip ButtonClick()
    {
        float[] s = Buffer(0.06f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = (MathF.Sin(t * 1800f * MathF.Tau) * 0.3f + MathF.Sin(t * 900f * MathF.Tau) * 0.2f) * MathF.Exp(-t * 70f);
        }

        return Finish("Button", s, 0.0005f, 0.01f);
    }

    // Up a major chord and a held top note.
    private static AudioClip SuccessJingle()
    {
        float[] s = Buffer(1.0f);
        float[] notes = { 523.3f, 659.3f, 784f };
        for (int n = 0; n < notes.Length; n++)
            AddBell(s, n * 0.12f, notes[n], 0.22f, 4f);
        AddBell(s, 0.36f, 1046.5f, 0.22f, 2f);
        AddBell(s, 0.36f, 784f, 0.12f, 2f);
        return Finish("Success", s, 0.003f, 0.15f);
    }

    // Down in minor steps, ending low.
    private static AudioClip FailJingle()
    {
        float[] s = Buffer(0.9f);
        float[] notes = { 392f, 370f, 349.2f, 293.7f };
        for (int n = 0; n < notes.Length; n++)
            AddBell(s, n * 0.16f, notes[n], 0.2f, n == notes.Length - 1 ? 2.5f : 6f, square: true);
        return Finish("Fail", s, 0.003f, 0.15f);
    }

    private static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    // A tone from start that decays exponentially (rate per second) until the buffer ends.
    private static void AddBell(float[] s, float start, float frequency, float volume, float decay, bool square = false)
    {
        int from = (int)(start * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float x = MathF.Sin(t * frequency * MathF.Tau);
            if (square)
                x = MathF.Sign(x) * 0.6f + x * 0.4f;
            s[i] += x * volume * MathF.Exp(-t * decay);
        }
    }

    private static void AddTone(float[] s, float start, float length, float frequency, float volume, bool square)
    {
        int from = (int)(start * SampleRate);
        int to = Math.Min(s.Length, from + (int)(length * SampleRate));
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float x = MathF.Sin(t * frequency * MathF.Tau);
            if (square)
                x = MathF.Sign(x) * 0.6f + x * 0.4f;
            s[i] += x * volume;
        }
    }

    // Clamps, then softens the edges so no clip starts or stops with a click.
    private static AudioClip Finish(string name, float[] samples, float attack, float release)
    {
        for (int i = 0; i < samples.Length; i++)
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, samples, SampleRate).ApplyEnvelope(attack, release);
    }
}
