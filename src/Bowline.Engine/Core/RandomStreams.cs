namespace Bowline.Engine;

/// <summary>
/// A world's random streams, all derived from its one seed. Rules draw from
/// <see cref="Gameplay"/> only; looks draw from the others, so how many trees, particles or
/// shakes a frame has never moves what happens in play (nor a replay or a balance figure).
/// </summary>
public sealed class RandomStreams
{
    private const int ScenerySalt = 1, EffectsSalt = 2, PalettesSalt = 3;

    public RandomStreams(int seed)
    {
        Gameplay = new RandomSource(seed);
        Scenery = new RandomSource(Derive(seed, ScenerySalt));
        Effects = new RandomSource(Derive(seed, EffectsSalt));
        Palettes = new RandomSource(Derive(seed, PalettesSalt));
        Seed = seed;
    }

    /// <summary>The seed every stream comes from.</summary>
    public int Seed { get; private set; }

    /// <summary>Everything that can change a figure of the run: enemy health, patrols, squad spacing, rewards.</summary>
    public RandomSource Gameplay { get; }

    /// <summary>Where scenery stands, which model, its size and turn.</summary>
    public RandomSource Scenery { get; }

    /// <summary>Particles, shakes, sound pitch and other flourishes.</summary>
    public RandomSource Effects { get; }

    /// <summary>The level's colour palette and colours picked from it.</summary>
    public RandomSource Palettes { get; }

    /// <summary>Restarts every stream from <paramref name="seed"/>, as a new world with it would.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        Gameplay.Reseed(seed);
        Scenery.Reseed(Derive(seed, ScenerySalt));
        Effects.Reseed(Derive(seed, EffectsSalt));
        Palettes.Reseed(Derive(seed, PalettesSalt));
    }

    /// <summary>
    /// A stream's own seed: the world's seed and the stream's salt mixed (SplitMix64's finaliser), so
    /// neighbouring seeds and streams do not start on related sequences.
    /// </summary>
    internal static int Derive(int seed, int salt)
    {
        ulong z = unchecked((ulong)(uint)seed + 0x9E3779B97F4A7C15UL * (ulong)salt);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return unchecked((int)(z ^ (z >> 32)));
    }
}
