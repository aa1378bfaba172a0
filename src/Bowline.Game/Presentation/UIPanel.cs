/*
 * Keeps a panel's shown state and its canvas group in step. ShowPanel and HidePanel set the flag,
 * run the overridable hook, then raise the event, so listeners see the finished change. Initialize
 * stores the game manager before OnInitialize runs.
 */
using Bowline.Engine;
using Bowline.Engine.UI;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>
/// A full-screen panel. Panels show and hide only through their canvas group; their objects
/// stay active so their components keep their state.
/// </summary>
public abstract class UIPanel : Behaviour
{
    private CanvasGroup? _canvasGroup;

    /// <summary>
    /// Looked up on first use and then cached; a group is added only if the object has none.
    /// </summary>
    public CanvasGroup CanvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    public bool IsInitialized { get; private set; }

    public bool IsShown { get; private set; }

    public GameManager? GameManager { get; private set; }

    public event Action? OnPanelShown;

    public event Action? OnPanelHidden;

    public void Initialize(GameManager? gameManager)
    {
        GameManager = gameManager;
        IsInitialized = true;
        OnInitialize();
    }

    public void ShowPanel()
    {
        IsShown = true;
        OnShowPanel();
        OnPanelShown?.Invoke();
    }

    public void HidePanel()
    {
        IsShown = false;
        OnHidePanel();
        OnPanelHidden?.Invoke();
    }

    protected virtual void OnInitialize()
    {
    }

    /// <summary>
    /// Overrides that skip the base call leave the panel visible and still catching taps.
    /// </summary>
    protected virtual void OnHidePanel()
    {
        CanvasGroup group = CanvasGroup;
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    protected virtual void OnShowPanel()
    {
        CanvasGroup group = CanvasGroup;
        group.Alpha = 1f;
        group.Interactable = true;
        group.BlocksRaycasts = true;
    }

    protected override void OnDestroy()
    {
        // Drops the subscribers, so subclasses overriding OnDestroy should call the base.
        OnPanelShown = null;
        OnPanelHidden = null;
    }
}
