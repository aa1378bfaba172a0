namespace Bowline.Game.MiniGames;

/// <summary>The smallest mini-game item: it fills and is collected, with no feedback of its own.</summary>
public class SampleMiniGameItem : MiniGameItemBase
{
    protected override void OnInitialize()
    {
    }

    protected override void OnProgressChanged(float progress)
    {
    }

    protected override void OnCollected()
    {
    }
}
