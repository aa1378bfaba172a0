using Bowline.Engine;

namespace Bowline.Game.Player;

/// <summary>The run's perks on the player's bow (the perks subsystem's PerksController implements it).</summary>
public interface IPerksController
{
    /// <summary>Adds the perk a collected perk item carries.</summary>
    void AddCollectedPerk(Component perkItem);

    void Unload();
}
