/*
 * Runs a timed splash: showing the panel starts the countdown, Update drains it and moves the
 * fill, and OnLoadingFinished is raised once when it runs out.
 */
using Bowline.Engine;
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>The splash shown while the game starts; it waits, then reports that loading has finished.</summary>
public sealed class LoadingPanel : UIPanel
{
    public float loadingDuration = 3f;
    public bool skipInEditor = true;

    /// <summary>Filled from 0 to 1 over the wait.</summary>
    public Image? progressFill;

    /// <summary>
    /// Negative means no wait is running; zero or more means one is.
    /// </summary>
    private float _waitLeft = -1f;
    private float _waitTotal;

    public event Action? OnLoadingFinished;

    public bool IsWaiting => _waitLeft >= 0f;

    protected override void OnShowPanel()
    {
        base.OnShowPanel();
        // A negative duration counts as zero, and the event then comes on the first Update after
        // showing.
        _waitTotal = MathF.Max(0f, loadingDuration);
        _waitLeft = _waitTotal;
        if (progressFill != null)
            progressFill.FillAmount = 0f;
    }

    protected override void Update()
    {
        if (_waitLeft < 0f)
            return;
        _waitLeft -= World.Time.DeltaTime;
        // With 3 seconds in total and 0.75 left, the fill is 0.75.
        if (progressFill != null)
            progressFill.FillAmount = _waitTotal > 0f ? 1f - MathF.Max(0f, _waitLeft) / _waitTotal : 1f;
        if (_waitLeft > 0f)
            return;
        // Cleared before the event, so a handler that shows the panel again keeps its new wait.
        _waitLeft = -1f;
        OnLoadingFinished?.Invoke();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnLoadingFinished = null;
    }
}
