namespace Bowline.Balance;

/// <summary>What one level gave in one run (one skill, one seed), counted from its start to the start of the next.</summary>
public sealed class BalanceLevelSample
{
    public int LevelId { get; set; }

    /// <summary>The cheapest upgrade on offer when the level started (-1 when none is left).</summary>
    public int CheapestUpgradePrice { get; set; }

    /// <summary>Game seconds from the start of play to the success screen.</summary>
    public double Seconds { get; set; }

    /// <summary>Of <see cref="Seconds"/>, those spent in the rope mini-game and on the pre-ending road.</summary>
    public double MiniGameSeconds { get; set; }

    public double PreEndingSeconds { get; set; }

    public double MoneyEarned { get; set; }

    /// <summary>The wallet when the success screen shows, before the upgrades bought after the level.</summary>
    public double BalanceAfter { get; set; }

    /// <summary>Upgrade levels bought on the success screen and the menu before the next level.</summary>
    public double UpgradesBought { get; set; }

    public double GatesPassed { get; set; }

    /// <summary>Gates passed through a side that raised the stat it works on.</summary>
    public double GatesHelpfulSideTaken { get; set; }

    /// <summary>Gates judged as the bow came within arrow reach, with the bow's stats at that moment.</summary>
    public double GatesJudged { get; set; }

    /// <summary>Judged gates whose best side beats every other by at least <see cref="BalanceLevelRecorder.ClearChoicePercent"/> stat percent.</summary>
    public double GatesClearChoice { get; set; }

    /// <summary>Judged gates with at least one side that lowers a stat.</summary>
    public double GatesHarmfulSide { get; set; }

    /// <summary>The same two judgements just before the bow reaches the gate, after its arrows changed the sides.</summary>
    public double GatesClearChoiceAtPass { get; set; }

    public double GatesHarmfulSideAtPass { get; set; }

    public double PerksCollected { get; set; }

    /// <summary>Banners collected with every star (or the single charge) filled.</summary>
    public double PerksFull { get; set; }

    /// <summary>Triple-shot banners collected full: triple shot fired.</summary>
    public double TripleShotFull { get; set; }

    public double BowsCreated { get; set; }

    /// <summary>Extra bows in the squad when the level ended.</summary>
    public double SquadSize { get; set; }

    public double BlocksBroken { get; set; }

    public double EnemiesKilled { get; set; }

    /// <summary>The player's bow at the level's end: damage per arrow, volleys per second, range.</summary>
    public double BowDamage { get; set; }

    public double BowRate { get; set; }

    public double BowRange { get; set; }

    /// <summary>Damage per second of the player's bow and the squad together at the level's end, extra arrows counted.</summary>
    public double SquadDamagePerSecond { get; set; }

    /// <summary>Total health of the level's enemies and blocks when it started.</summary>
    public double Toughness { get; set; }

    /// <summary>Game seconds on the runner roads: <see cref="Seconds"/> less the rope game and the block road.</summary>
    public double RoadSeconds { get; set; }

    /// <summary>Money piles collected from enemies and from blocks (the rest of <see cref="MoneyEarned"/> is neither).</summary>
    public double MoneyFromEnemies { get; set; }

    public double MoneyFromBlocks { get; set; }

    /// <summary>Obstacle hits that knocked the bow back.</summary>
    public double KnockBacks { get; set; }

    /// <summary>1 when a block stopped the bow; then the row of that block (1 is the first) and the road distance it stopped at.</summary>
    public double Stopped { get; set; }

    public int StopRow { get; set; }

    public double StopRoadDistance { get; set; }

    /// <summary>Rows of blocks the level laid out.</summary>
    public double BlockRows { get; set; }

    /// <summary>
    /// Seconds of fire the level asks for: each enemy's health over the squad's damage per second
    /// as it came within reach, each block row's health over it as the bow entered the block road.
    /// </summary>
    public double FireSeconds { get; set; }

    public double FireSecondsEnemies { get; set; }

    public double FireSecondsBlocks { get; set; }

    public List<double> FireSecondsPerRow { get; } = new();

    /// <summary>The squad's damage per second as each gate was passed, and as the bow entered the block road.</summary>
    public List<double> DamagePerSecondAtGates { get; } = new();

    public double SquadDamagePerSecondAtBlocks { get; set; }

    /// <summary>Upgrade levels bought after the level, by kind ("attack", "fireRate", ...).</summary>
    public SortedDictionary<string, int> UpgradesByKind { get; } = new(StringComparer.Ordinal);
}
