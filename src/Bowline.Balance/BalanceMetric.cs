/*
 * Defines the catalogue of figures that can be reported for a level. Each entry ties a stable name
 * to a table heading and to a function that reads the value from one BalanceLevelSample. The name
 * is the key: BalanceMarkdownWriter picks its columns by it, looks up the heading in All, and asks
 * the level summary for the statistics under the same name. A new figure therefore needs an entry
 * in All before a table can show it, and its place there is separate from the column order of the
 * Markdown tables.
 */
namespace Bowline.Balance;

/// <summary>One figure of a level that the report gives as median, min and max over the seeds.</summary>
public sealed class BalanceMetric
{
    /// <summary>
    /// Private, so the entries in All are the only metrics there are. Names must stay unique,
    /// because a lookup by name stops at the first match, and renaming one means renaming it in the
    /// Markdown writer's column lists too.
    /// </summary>
    private BalanceMetric(string name, string title, Func<BalanceLevelSample, double> read)
    {
        Name = name;
        Title = title;
        Read = read;
    }

    /// <summary>The field name in balance.json.</summary>
    public string Name { get; }

    /// <summary>A short column heading for the tables.</summary>
    public string Title { get; }

    /// <summary>
    /// Reads the figure from a single run's sample. Counts and the 0-or-1 stop flag come back as
    /// double like the seconds do, so one kind of statistic serves them all: stop flags of 0, 0, 1,
    /// 1, 1 have a median of 1.
    /// </summary>
    public Func<BalanceLevelSample, double> Read { get; }

    /// <summary>Every figure, in the order the files list them.</summary>
    public static IReadOnlyList<BalanceMetric> All { get; } = new[]
    {
        new BalanceMetric("seconds", "s", s => s.Seconds),
        new BalanceMetric("miniGameSeconds", "s rope", s => s.MiniGameSeconds),
        new BalanceMetric("preEndingSeconds", "s blocks", s => s.PreEndingSeconds),
        new BalanceMetric("moneyEarned", "earned", s => s.MoneyEarned),
        new BalanceMetric("balanceAfter", "balance", s => s.BalanceAfter),
        new BalanceMetric("upgradesBought", "bought", s => s.UpgradesBought),
        new BalanceMetric("gatesPassed", "gates", s => s.GatesPassed),
        new BalanceMetric("gatesHelpfulSideTaken", "helpful", s => s.GatesHelpfulSideTaken),
        new BalanceMetric("perksCollected", "perks", s => s.PerksCollected),
        new BalanceMetric("perksFull", "full", s => s.PerksFull),
        new BalanceMetric("bowsCreated", "bows", s => s.BowsCreated),
        new BalanceMetric("squadSize", "squad", s => s.SquadSize),
        new BalanceMetric("blocksBroken", "blocks", s => s.BlocksBroken),
        new BalanceMetric("enemiesKilled", "kills", s => s.EnemiesKilled),
        new BalanceMetric("gatesJudged", "judged", s => s.GatesJudged),
        new BalanceMetric("gatesClearChoice", "clear", s => s.GatesClearChoice),
        new BalanceMetric("gatesHarmfulSide", "harmful", s => s.GatesHarmfulSide),
        new BalanceMetric("gatesClearChoiceAtPass", "clear at gate", s => s.GatesClearChoiceAtPass),
        new BalanceMetric("gatesHarmfulSideAtPass", "harmful at gate", s => s.GatesHarmfulSideAtPass),
        new BalanceMetric("tripleShotFull", "triple", s => s.TripleShotFull),
        new BalanceMetric("bowDamage", "damage", s => s.BowDamage),
        new BalanceMetric("bowRate", "rate/s", s => s.BowRate),
        new BalanceMetric("bowRange", "range", s => s.BowRange),
        new BalanceMetric("squadDamagePerSecond", "dps", s => s.SquadDamagePerSecond),
        new BalanceMetric("toughness", "toughness", s => s.Toughness),
        new BalanceMetric("roadSeconds", "s road", s => s.RoadSeconds),
        new BalanceMetric("moneyFromEnemies", "from enemies", s => s.MoneyFromEnemies),
        new BalanceMetric("moneyFromBlocks", "from blocks", s => s.MoneyFromBlocks),
        new BalanceMetric("knockBacks", "knock-backs", s => s.KnockBacks),
        new BalanceMetric("stopped", "stopped", s => s.Stopped),
        new BalanceMetric("blockRows", "rows", s => s.BlockRows),
        new BalanceMetric("fireSeconds", "s of fire", s => s.FireSeconds),
        new BalanceMetric("fireSecondsEnemies", "fire enemies", s => s.FireSecondsEnemies),
        new BalanceMetric("fireSecondsBlocks", "fire blocks", s => s.FireSecondsBlocks),
        new BalanceMetric("squadDamagePerSecondAtBlocks", "dps at blocks", s => s.SquadDamagePerSecondAtBlocks),
    };
}
