using Bowline.Game.GameFlow;

namespace Bowline.Game.MiniGames;

/// <summary>The smallest mini-game: it takes part in the framework and does nothing of its own.</summary>
public class SampleMiniGame : MiniGameBase
{
    protected override void OnInitialize()
    {
    }

    protected override void OnActivate(IGameplayPlayer mainPlayerController)
    {
    }

    protected override void OnDeactivate()
    {
    }

    protected override void OnItemCollected(MiniGameItemBase item)
    {
    }
}
