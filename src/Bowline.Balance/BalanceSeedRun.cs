namespace Bowline.Balance;

/// <summary>One skill's levels on one seed, in play order: a row per level in balance.json.</summary>
public sealed record BalanceSeedRun(int Seed, IReadOnlyList<BalanceLevelSample> Levels);
