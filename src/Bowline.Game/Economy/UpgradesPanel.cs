using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.UI;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Utilities;

namespace Bowline.Game.Economy;

/// <summary>
/// The row of upgrade buttons shown between levels (one on the menu, one on the success
/// panel). It re-checks which items can be bought on every wallet change and after each purchase.
/// </summary>
public class UpgradesPanel : Behaviour, IUpgradesPanelView
{
    public static readonly Vector2 DefaultSize = new(1200f, 290f);

    public HorizontalLayoutGroup? itemsContainer;
    public ObjectTemplate? widgetTemplate;

    private readonly List<UpgradeItemWidget> _upgradeItemWidgets = new();
    private readonly Action<UpgradeItemWidget> _onWidgetClick;
    private readonly Action<PlayerWallet, TransactionData> _onCurrencyChanged;
    private readonly Action<UpgradeItemBase> _onItemReset;
    /// <summary>
    /// Remembered apart from the controller's Wallet, which can be replaced by a later Initialize
    /// there, so that the handler is removed from the wallet it was added to.
    /// </summary>
    private PlayerWallet? _subscribedWallet;

    public UpgradesPanel()
    {
        _onWidgetClick = OnWidgetClick;
        _onCurrencyChanged = OnCurrencyChanged;
        _onItemReset = OnItemReset;
    }

    public bool IsInitialized { get; private set; }

    public UpgradesController? UpgradesController { get; private set; }

    public IReadOnlyList<UpgradeItemWidget> Widgets => _upgradeItemWidgets;

    /// <summary>
    /// Builds a panel, its row and its widget template filling <paramref name="parent"/> (the screen's
    /// container for it, about <see cref="DefaultSize"/> big). Call <see cref="Initialize"/> afterwards,
    /// or hand it to a screen that does.
    /// </summary>
    public static UpgradesPanel CreateUnder(RectTransform parent)
    {
        World world = parent.World;
        GameObject go = world.CreateGameObject("UpgradesPanel", parent.Transform);
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.Stretch();
        HorizontalLayoutGroup row = go.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 24f;
        UpgradesPanel panel = go.AddComponent<UpgradesPanel>();
        // The row sits on the panel's own object, so widgets become direct children of the panel,
        // and CreateWidgets destroys anything else placed under it.
        panel.itemsContainer = row;
        panel.widgetTemplate = UpgradeItemWidget.CreateTemplate();
        return panel;
    }

    void IUpgradesPanelView.Initialize(IGameplayUpgrades? upgradesController)
    {
        if (upgradesController is UpgradesController controller)
            Initialize(controller);
        else
            World.Logger.Warning("UpgradesPanel : the upgrades controller is not assigned!");
    }

    void IUpgradesPanelView.Prepare(bool isStartOfLevel) => Prepare(isStartOfLevel);

    /// <summary>
    /// Call this after the controller's own Initialize, which sets the wallet read here and sorts
    /// the items whose order the buttons follow. With a null wallet no currency handler is
    /// attached.
    /// </summary>
    public void Initialize(UpgradesController upgradesController)
    {
        // CreateWidgets reads this property, so it has to be set first.
        UpgradesController = upgradesController;
        CreateWidgets();
        if (_subscribedWallet != null)
            _subscribedWallet.OnCurrencyChanged -= _onCurrencyChanged;
        _subscribedWallet = upgradesController.Wallet;
        if (_subscribedWallet != null)
            _subscribedWallet.OnCurrencyChanged += _onCurrencyChanged;
        IsInitialized = true;
    }

    /// <summary>Shows the items offered before a level (<paramref name="start"/>) or after one, and hides the rest.</summary>
    public void Prepare(bool start)
    {
        // The match below is exact: an item with any other Display value is hidden in both cases.
        DisplayOrder shown = start ? DisplayOrder.OnStart : DisplayOrder.OnEnd;
        for (int i = 0; i < _upgradeItemWidgets.Count; i++)
        {
            UpgradeItemWidget widget = _upgradeItemWidgets[i];
            if (widget.UpgradeItem != null && widget.UpgradeItem.Display == shown)
            {
                // The stored level may have changed since the screen was last open.
                widget.UpdateData();
                widget.Show();
            }
            else
            {
                widget.Hide();
            }
        }
    }

    /// <summary>
    /// Activity is separate from the visibility set by Prepare, and hidden widgets are updated too.
    /// An item priced 50 and below its maximum level is active with 50 in the wallet and inactive
    /// with 49.
    /// </summary>
    public void RefreshWidgetsActivity()
    {
        UpgradesController? controller = UpgradesController;
        if (controller == null)
            return;
        for (int i = 0; i < _upgradeItemWidgets.Count; i++)
        {
            UpgradeItemWidget widget = _upgradeItemWidgets[i];
            widget.SetActive(widget.UpgradeItem != null && controller.CanLevelUpUpgradeItem(widget.UpgradeItem));
        }
    }

    private void CreateWidgets()
    {
        UnsubscribeWidgets();
        _upgradeItemWidgets.Clear();
        if (itemsContainer == null || widgetTemplate == null || UpgradesController == null)
        {
            World.Logger.Warning("UpgradesPanel : items container or widget template is not assigned!");
            return;
        }

        Transform container = itemsContainer.Transform;
        GenericUtilities.DestroyAllChildren(container);
        List<UpgradeItemBase> items = UpgradesController.AllUpgradeItems;
        for (int i = 0; i < items.Count; i++)
        {
            UpgradeItemBase item = items[i];
            if (!item.Enabled)
                continue;
            GameObject go = World.Instantiate(widgetTemplate, container);
            UpgradeItemWidget? widget = go.GetComponent<UpgradeItemWidget>();
            if (widget == null)
            {
                Destroy(go);
                continue;
            }

            widget.OnClick += _onWidgetClick;
            item.OnReset += _onItemReset;
            widget.Initialize(item);
            _upgradeItemWidgets.Add(widget);
        }
    }

    private void OnWidgetClick(UpgradeItemWidget widget)
    {
        // The click sound plays even when the purchase is then refused.
        AudioManager.PlaySound(SoundID.Button, true);
        if (UpgradesController == null || widget.UpgradeItem == null)
            return;
        if (!UpgradesController.TryUpgradeItem(widget.UpgradeItem))
            return;
        widget.UpdateData();
        // TryUpgradeItem pays before it raises the level, so a refresh set off by the payment
        // would still judge the old level and price. This one judges the new ones.
        RefreshWidgetsActivity();
    }

    private void OnCurrencyChanged(PlayerWallet wallet, TransactionData transaction) => RefreshWidgetsActivity();

    /// <summary>
    /// A reset can change the item's price and maximum-level state, so its widget is redrawn and
    /// then the whole row is checked again.
    /// </summary>
    private void OnItemReset(UpgradeItemBase item)
    {
        for (int i = 0; i < _upgradeItemWidgets.Count; i++)
        {
            if (ReferenceEquals(_upgradeItemWidgets[i].UpgradeItem, item))
                _upgradeItemWidgets[i].UpdateData();
        }

        RefreshWidgetsActivity();
    }

    /// <summary>
    /// Leaves the list itself filled; CreateWidgets clears it afterwards.
    /// </summary>
    private void UnsubscribeWidgets()
    {
        for (int i = 0; i < _upgradeItemWidgets.Count; i++)
        {
            UpgradeItemWidget widget = _upgradeItemWidgets[i];
            widget.OnClick -= _onWidgetClick;
            if (widget.UpgradeItem != null)
                widget.UpgradeItem.OnReset -= _onItemReset;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedWallet != null)
            _subscribedWallet.OnCurrencyChanged -= _onCurrencyChanged;
        UnsubscribeWidgets();
        base.OnDestroy();
    }
}
