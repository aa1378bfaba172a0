namespace Bowline.Game.Economy;

/// <summary>Which upgrades panel offers an item.</summary>
public enum DisplayOrder
{
    /// <summary>The menu, before a level.</summary>
    OnStart = 0,

    /// <summary>The success panel, after a level.</summary>
    OnEnd = 1,
}
