namespace Bowline.Balance;

/// <summary>What one balance report plays and where it goes.</summary>
public sealed class BalanceOptions
{
    /// <summary>Seeds per skill when none are named: enough that nine in ten allows two misses (with five, one miss would fail a target).</summary>
    public const int DefaultSeeds = 20;

    /// <summary>Where balance.json, balance.md and the plots are written.</summary>
    public string Directory { get; set; } = "";

    /// <summary>The first seed each skill plays; the rest follow one by one.</summary>
    public int FirstSeed { get; set; } = 1;

    public int Seeds { get; set; } = DefaultSeeds;

    /// <summary>Levels each run plays; null plays every shipped level once.</summary>
    public int? Levels { get; set; }

    /// <summary>Content folder; null reads the one next to the executable.</summary>
    public string? ContentDir { get; set; }

    /// <summary>A shipped balance.json the fresh one must match (--check); null takes the report only.</summary>
    public string? Check { get; set; }

    public bool Help { get; set; }

    /// <summary>The seeds in play order.</summary>
    public IReadOnlyList<int> SeedList => Enumerable.Range(FirstSeed, Seeds).ToArray();

    public string ResolveContentDirectory() => ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");
}
