namespace Bowline.Game.Autoplay;

/// <summary>
/// How well the autopilot plays. <see cref="Expert"/> is the sharp player of --autoplay;
/// <see cref="Casual"/> plays like someone new to the game: it sees things late, steers with a
/// wandering error, sometimes runs through the worse side of a gate, ignores some banners and
/// rope spools, and buys whichever affordable upgrade it fancies. Its chance comes from its own
/// seeded generator, so a run repeats for a seed and leaves the world's random source alone.
/// </summary>
public sealed class AutopilotSkill
{
    public const string ExpertName = "expert";
    public const string CasualName = "casual";

    public string Name { get; init; } = ExpertName;

    /// <summary>How far ahead, in road distance, targets are seen at all.</summary>
    public float LookAhead { get; init; } = AutopilotSteering.LookAhead;

    /// <summary>Frames between seeing the road and the hand acting on it.</summary>
    public int ReactionFrames { get; init; }

    /// <summary>Largest lateral offset change one frame's drag asks for.</summary>
    public float MaxOffsetStepPerFrame { get; init; } = Autopilot.MaxOffsetStepPerFrame;

    /// <summary>Largest steering error, in lateral offset units (drawn anew every <see cref="AimErrorFrames"/>).</summary>
    public float AimError { get; init; }

    public int AimErrorFrames { get; init; } = 45;

    /// <summary>Chance, per gate, of going for the worse side.</summary>
    public float WorseGateSideChance { get; init; }

    /// <summary>Chance, per perk banner, of not caring about it.</summary>
    public float MissBannerChance { get; init; }

    /// <summary>Chance, per rope spool, of not caring about it.</summary>
    public float MissRopeItemChance { get; init; }

    /// <summary>True: the cheapest upgrade first (most levels for the money); false: any affordable one, by chance.</summary>
    public bool BuysCheapestFirst { get; init; } = true;

    public int Seed { get; init; }

    public bool IsExpert => Name == ExpertName;

    public static AutopilotSkill Expert { get; } = new();

    public static AutopilotSkill Casual(int seed) => new()
    {
        Name = CasualName,
        LookAhead = 20f,
        ReactionFrames = 15,
        MaxOffsetStepPerFrame = 0.035f,
        AimError = 0.25f,
        WorseGateSideChance = 0.25f,
        MissBannerChance = 0.4f,
        MissRopeItemChance = 0.3f,
        BuysCheapestFirst = false,
        Seed = seed,
    };

    /// <summary>The skill of a report's name, or null for an unknown one.</summary>
    public static AutopilotSkill? FromName(string name, int seed) => name switch
    {
        ExpertName => Expert,
        CasualName => Casual(seed),
        _ => null,
    };
}
