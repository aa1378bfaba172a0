using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;

namespace Bowline.Game.Presentation;

/// <summary>
/// A small notice on the screens between levels while progress is not being saved: why, and the
/// folder it should be saved in, so the player can free space or fix permissions. It goes away
/// once the settings store says saving works again.
/// </summary>
public sealed class SavingNotice : Behaviour
{
    public const string Title = "Progress is not being saved";

    /// <summary>The visible part; this component stays on its always-active parent to keep watching.</summary>
    public GameObject? notice;
    public Engine.UI.Text? reasonText;
    public Engine.UI.Text? folderText;

    private SavingProblem? _shown;
    private bool _refreshed;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        SavingProblem? problem = World.GetService<ISettingsStore>()?.NotSaving;
        if (_refreshed && ReferenceEquals(problem, _shown))
            return;
        _refreshed = true;
        _shown = problem;
        notice?.SetActive(problem != null);
        if (problem == null)
            return;
        reasonText?.SetText(PrintableText.Escape(problem.Reason));
        folderText?.SetText("Folder: " + PrintableText.Escape(problem.Folder));
    }
}
