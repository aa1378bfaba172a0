namespace Bowline.Game.MiniGames;

/// <summary>A rope spool on the road: arrows wind rope onto it, and its value feeds the rope mini-game.</summary>
public class RopeMiniGameItem : MiniGameItemBase
{
    public RopeMiniGameItemFeedbackProvider? feedbackProvider;

    protected override void OnInitialize()
    {
        if (feedbackProvider == null)
            return;
        feedbackProvider.Initialize();
        feedbackProvider.SetActiveState(true);
    }

    protected override void OnProgressChanged(float progress) => feedbackProvider?.SetProgressFactor(progress);

    // A spool nobody hit has no rope to carry onto the belt.
    protected override void OnCollected() => feedbackProvider?.StopFeedback(Value <= 0.01f);
}
