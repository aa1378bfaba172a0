namespace Bowline.Game.Autoplay;

/// <summary>How one completed level went for the autopilot.</summary>
public sealed class AutopilotLevelRecord
{
    /// <summary>0-based linear level index at the time the level was played.</summary>
    public int LinearLevelIndex { get; init; }

    public int LevelId { get; init; }

    /// <summary>Game seconds from the start of play to the success panel.</summary>
    public double PlaySeconds { get; init; }

    /// <summary>Money paid into the wallet during the level.</summary>
    public long MoneyEarned { get; init; }

    /// <summary>Wallet balance when the level ended.</summary>
    public float BalanceAtEnd { get; init; }

    /// <summary>Upgrade levels the balance at the end could buy, cheapest first.</summary>
    public int UpgradesAffordable { get; init; }

    public override string ToString() =>
        $"level {LinearLevelIndex + 1} (id {LevelId}): {PlaySeconds:0.0} s, earned {MoneyEarned}, balance {BalanceAtEnd:0}, upgrades affordable {UpgradesAffordable}";
}
