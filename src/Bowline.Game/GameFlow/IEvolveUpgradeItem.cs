namespace Bowline.Game.GameFlow;

/// <summary>The evolve upgrade item: its effect is the starting level of bows made in mini-games.</summary>
public interface IEvolveUpgradeItem
{
    int EffectAsInt { get; }
}
