using System.Globalization;
using System.Numerics;
using System.Text;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.UI;
using Bowline.Game.Presentation;
using Bowline.Game.Utilities;

namespace Bowline.Game.Economy;

/// <summary>
/// One upgrade button: the item's name, icon and colours, its level (or "Max Level") and its
/// price with the currency icon. Pressable only while the item can be bought.
/// </summary>
public class UpgradeItemWidget : Behaviour
{
    public const float SaturationMultiplyFactor = 0.07f;
    public const string MaxLevelText = "Max Level";
    public const string LevelTextFormat = "Level {0}";
    /// <summary>
    /// The sprite tag in this text only works as an icon because Build turns on RichText for the
    /// price.
    /// </summary>
    public const string PriceTextFormat = "{0} <sprite=0>";

    /// <summary>
    /// Parsed once for all widgets, so UpdateData does not parse the format again on each refresh.
    /// </summary>
    private static readonly CompositeFormat LevelText = CompositeFormat.Parse(LevelTextFormat);
    private static readonly CompositeFormat PriceText = CompositeFormat.Parse(PriceTextFormat);
    public static readonly Vector2 DefaultSize = new(220f, 270f);

    public CanvasGroup? canvasGroup;
    public Text? titleText;

    /// <summary>One line on what the upgrade does.</summary>
    public Text? descriptionText;
    public Text? levelText;
    public Text? priceText;
    public Image? innerContentImage;
    public Image? upgradeLevelImage;

    public ImageDoubleColor? backgroundImage;
    public Image? iconImage;

    private Button? _button;
    /// <summary>
    /// One delegate kept for the widget's life, so subscribing and unsubscribing use the same
    /// instance.
    /// </summary>
    private readonly Action _onButtonClick;

    public UpgradeItemWidget()
    {
        _onButtonClick = OnButtonClick;
    }

    /// <summary>
    /// Null until Initialize has run; UpdateData does nothing while it is.
    /// </summary>
    public UpgradeItemBase? UpgradeItem { get; private set; }

    /// <summary>
    /// Looked up on first use and then kept. When there is no Button the result stays null and the
    /// next access looks again.
    /// </summary>
    public Button? Button => _button ??= GetComponent<Button>();

    /// <summary>Whether the widget takes part in its row (false after <see cref="Hide"/>).</summary>
    public bool IsShown => GameObject.ActiveSelf;

    public event Action<UpgradeItemWidget>? OnClick;

    /// <summary>A widget with its art built in code, for the panel's rows.</summary>
    public static ObjectTemplate CreateTemplate() => ObjectTemplate.FromFactory("UpgradeItemWidget", Build);

    /// <summary>The near-white inner colour: the primary colour's hue at 7% of its saturation, full value, its alpha.</summary>
    public static Color InnerContentColor(Color primary)
    {
        // A saturation of 0.8 becomes 0.056. A grey has no saturation, so it turns pure white
        // however dark it was, since the value is set to 1.
        Vector4 hsv = ColorUtilities.RGBToHSV(primary);
        return ColorUtilities.HSVToRGB(new Vector3(hsv.X, hsv.Y * SaturationMultiplyFactor, 1f), primary.A);
    }

    public void Initialize(UpgradeItemBase upgradeItem)
    {
        UpgradeItem = upgradeItem;
        if (titleText != null)
            titleText.Value = upgradeItem.DisplayName;
        if (descriptionText != null)
            descriptionText.Value = upgradeItem.Description;
        if (innerContentImage != null)
            innerContentImage.Color = InnerContentColor(upgradeItem.BackgroundPrimaryColor);
        if (upgradeLevelImage != null)
            upgradeLevelImage.Color = upgradeItem.BackgroundSecondaryColor;
        backgroundImage?.SetColors(upgradeItem.BackgroundPrimaryColor, upgradeItem.BackgroundSecondaryColor);
        if (iconImage != null)
        {
            iconImage.Sprite = UpgradeIcons.Get(World, upgradeItem.Icon.Name);

            // The icon takes the item's own colour, so the five cards read apart at a glance.
            iconImage.Color = upgradeItem.BackgroundSecondaryColor.WithAlpha(1f);
        }
        Button? button = Button;
        if (button != null)
        {
            button.OnClick -= _onButtonClick;
            button.OnClick += _onButtonClick;
        }

        SetActive(true);
        UpdateData();
    }

    public void UpdateData()
    {
        UpgradeItemBase? item = UpgradeItem;
        if (item == null)
            return;
        // At the cap there is no next level to pay for, so the price is blanked. The button's
        // pressable state is not touched here.
        if (item.IsAtMaxLevel)
        {
            SetText(levelText, MaxLevelText);
            SetText(priceText, "");
            return;
        }

        SetText(levelText, string.Format(CultureInfo.InvariantCulture, LevelText, item.ReadableLevelIndex));
        // Price is the cost of leaving the current level: at level 3 it is the table's entry 2.
        // The invariant culture adds no group separators, so 12500 is shown as 12500.
        SetText(priceText, string.Format(CultureInfo.InvariantCulture, PriceText, item.Price.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Changes only the button's Interactable flag; the object stays active and visible, unlike
    /// after Hide.
    /// </summary>
    public void SetActive(bool isActive)
    {
        Button? button = Button;
        if (button != null)
            button.Interactable = isActive;
    }

    public void Show()
    {
        // An inactive object is left out of the row's layout, so a hidden button leaves no gap.
        GameObject.SetActive(true);
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 1f;
            canvasGroup.BlocksRaycasts = true;
            canvasGroup.Interactable = true;
        }
    }

    public void Hide()
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.BlocksRaycasts = false;
            canvasGroup.Interactable = false;
        }

        GameObject.SetActive(false);
    }

    private void OnButtonClick()
    {
        // Listeners receive the widget and can read UpgradeItem from it. The sound comes second,
        // so a listener that throws also silences the press.
        OnClick?.Invoke(this);
        AudioManager.PlaySound(SoundID.Button, true);
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
            text.Value = value;
    }

    private static GameObject Build(World world)
    {
        var root = new GameObject("UpgradeItemWidget", world);
        RectTransform rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = DefaultSize;
        CanvasGroup group = root.AddComponent<CanvasGroup>();

        Image background = root.AddComponent<Image>();
        background.CornerRadius = 18f;
        background.OutlineColor = GameColors.UiPanel;
        background.OutlineWidth = 3f;
        ImageDoubleColor twoTone = root.AddComponent<ImageDoubleColor>();
        Text title = AddText(world, root.Transform, "Title", new Vector2(0f, 0.82f), new Vector2(1f, 1f), 30f, GameColors.UiText);
        title.Bold = true;
        Image inner = AddImage(world, root.Transform, "InnerContent", new Vector2(0.12f, 0.45f), new Vector2(0.88f, 0.8f), 14f);
        Text description = AddText(world, root.Transform, "Description", new Vector2(0f, 0.335f), new Vector2(1f, 0.445f), 24f, GameColors.UiText);
        Image icon = AddImage(world, inner.Transform, "Icon", new Vector2(0.18f, 0.1f), new Vector2(0.82f, 0.9f), 0f);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Color = GameColors.UiTextDark;
        Image levelBar = AddImage(world, root.Transform, "UpgradeLevel", new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.33f), 10f);
        Text level = AddText(world, levelBar.Transform, "LevelText", Vector2.Zero, Vector2.One, 24f, GameColors.UiText);
        Text price = AddText(world, root.Transform, "PriceText", new Vector2(0f, 0.02f), new Vector2(1f, 0.19f), 30f, GameColors.UiText);
        price.Bold = true;
        price.RichText = true;

        Button button = root.AddComponent<Button>();
        button.TargetGraphic = background;
        // Eases to 92 % while held, as every other button of the game does.
        root.AddComponent<GenericExtendedButton>();
        UpgradeItemWidget widget = root.AddComponent<UpgradeItemWidget>();
        widget.canvasGroup = group;
        widget.titleText = title;
        widget.descriptionText = description;
        widget.levelText = level;
        widget.priceText = price;
        widget.innerContentImage = inner;
        widget.upgradeLevelImage = levelBar;
        widget.backgroundImage = twoTone;
        widget.iconImage = icon;
        return root;
    }

    private static Image AddImage(World world, Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, float cornerRadius)
    {
        GameObject go = world.CreateGameObject(name, parent);
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.SetAnchors(anchorMin, anchorMax);
        // With a zero size delta the rectangle spans exactly its anchors, so the parts scale with
        // the card.
        rect.SizeDelta = Vector2.Zero;
        Image image = go.AddComponent<Image>();
        image.CornerRadius = cornerRadius;
        // Children stay out of hit tests so that they do not cover the card's background, which is
        // the button's target graphic.
        image.RaycastTarget = false;
        return image;
    }

    private static Text AddText(World world, Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, float fontSize, Color color)
    {
        GameObject go = world.CreateGameObject(name, parent);
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.SizeDelta = Vector2.Zero;
        Text text = go.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        // A card is narrow: a long title or a large text size shrinks to fit instead of spilling over,
        // but never under the card's smallest size (still 9 px in the smallest window).
        text.AutoSize = true;
        text.MinFontSize = 24f;
        text.OutlineColor = GameColors.UiPanel;
        text.OutlineWidth = 2f;
        text.RaycastTarget = false;
        return text;
    }

    protected override void OnDestroy()
    {
        OnClick = null;
        // Reads the field and not the Button property, so teardown starts no component lookup; if
        // the button was never fetched, there is no subscription to remove.
        if (_button != null)
            _button.OnClick -= _onButtonClick;
        base.OnDestroy();
    }
}
