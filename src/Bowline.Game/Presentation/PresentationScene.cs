/*
 * Creates the objects of the presentation layer in code and connects them through their public
 * fields. Build runs the work inside one construction step: icons first, since the screens draw
 * with them, then audio and haptics, the camera and the UI, and afterwards it hands the results to
 * the game manager and gameplay controller. BuildUi calls one builder per screen, and the order of
 * those calls is also the stacking order on the canvas. The builders share a few small helpers for
 * shades, windows and legends, and place controls by centre and size in reference units, so moving
 * one means checking its neighbours.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Audio;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Engine.UI;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>
/// Builds the presentation layer of the game scene: camera, audio, haptics, floating
/// notifications and every screen (a 1920x1080 landscape canvas), and hands them to the game
/// manager and the gameplay controller. The economy puts its upgrades panels into the menu's and
/// the success screen's containers. Call <see cref="Build"/> after the scene's own build and
/// before the first frame.
/// </summary>
public sealed class PresentationScene
{
    /// <summary>
    /// Positions and sizes in the builders are in these units, not in window pixels; the canvas
    /// scales them to the window.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>
    /// Anchors as fractions of the parent, with (0, 0) at the bottom left and (1, 1) at the top
    /// right. Offsets count from the anchor to the control's centre, so a control hung from the top
    /// needs a negative y.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// This and the other properties are null until Build has filled them; the null! only quiets
    /// the compiler. Builders that read one, such as Icons or PausePanel, must run after the step
    /// that sets it.
    /// </summary>
    public CameraController Camera { get; private set; } = null!;
    public AudioManager AudioManager { get; private set; } = null!;
    public HapticManager HapticManager { get; private set; } = null!;
    public FeelingsManager FeelingsManager { get; private set; } = null!;
    public FadingNotificationCreator Notifications { get; private set; } = null!;

    /// <summary>First-time hints and the rope left in the mini-game, on the play screen.</summary>
    public PlayerHints Hints { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;
    public EventSystem EventSystem { get; private set; } = null!;
    public UIManager UIManager { get; private set; } = null!;
    public LoadingPanel LoadingPanel { get; private set; } = null!;
    public MenuPanel MenuPanel { get; private set; } = null!;
    public GameplayPanel GameplayPanel { get; private set; } = null!;
    public FinishSuccessPanel FinishSuccessPanel { get; private set; } = null!;
    public FinishFailPanel FinishFailPanel { get; private set; } = null!;
    public SettingsPopup SettingsPopup { get; private set; } = null!;
    public PausePanel PausePanel { get; private set; } = null!;
    public PauseController PauseController { get; private set; } = null!;

    public PadNavigator PadNavigator { get; private set; } = null!;

    public AccessibilityPopup AccessibilityPopup { get; private set; } = null!;

    public ControlsPopup ControlsPopup { get; private set; } = null!;
    public CurrencyHudWidget CurrencyHud { get; private set; } = null!;
    public ImageCursorWidget Cursor { get; private set; } = null!;
    public UiIcons Icons { get; private set; } = null!;

    /// <summary>Builds everything in <paramref name="world"/> and wires it to the game manager and gameplay controller (either may be null in tests).</summary>
    public static PresentationScene Build(World world, GameManager? gameManager, GameplayController? gameplayController,
        AudioConfigs? audioConfigs = null, UiConfigs? uiConfigs = null)
    {
        uiConfigs ??= new UiConfigs();
        var scene = new PresentationScene();
        // The order matters: the panel builders read Icons, so the icons must exist before BuildUi
        // runs. Components are added and their fields filled within this one step.
        world.Construct(w =>
        {
            scene.Icons = UiIcons.Of(w);
            scene.BuildServices(w, audioConfigs ?? AudioConfigs.CreateDefault());
            scene.Camera = CameraController.CreateGameCamera(w);
            scene.BuildUi(w, gameManager, uiConfigs);
            return scene;
        });

        // Runs after construction because it passes on objects made there. Without a game manager
        // the screens are still built, but nothing receives these services.
        gameManager?.UsePresentation(scene.AudioManager, scene.Notifications, scene.HapticManager, EventSystem.IsPointerOverUI);

        if (gameplayController != null)
            gameplayController.cameraController = scene.Camera;
        // The widget was built without knowing the controller, so it gets it here; a null
        // controller is passed on as null.
        if (scene.GameplayPanel.bowStats != null)
            scene.GameplayPanel.bowStats.gameplayController = gameplayController;
        return scene;
    }

    private void BuildServices(World w, AudioConfigs audioConfigs)
    {
        // The source and its manager share one object, and the manager gets both the source and
        // the sound configuration before this method returns.
        var audioObject = new GameObject("AudioManager", w);
        AudioSource source = audioObject.AddComponent<AudioSource>();
        AudioManager = audioObject.AddComponent<AudioManager>();
        AudioManager.audioSource = source;
        AudioManager.audioConfigs = audioConfigs;

        HapticManager = new GameObject("HapticManager", w).AddComponent<HapticManager>();
        HapticManager.minHapticInterval = 0.1f;
        FeelingsManager = new GameObject("FeelingsManager", w).AddComponent<FeelingsManager>();
    }

    /// <summary>
    /// Builds the canvas, then the screens from back to front, then the controllers that work
    /// across screens. A later child of the root lies over an earlier one, so moving a call changes
    /// what covers what. The controllers come last because they take references to finished panels.
    /// </summary>
    private void BuildUi(World w, GameManager? gameManager, UiConfigs ui)
    {
        var canvasObject = new GameObject("UI Canvas", w);
        Canvas = canvasObject.AddComponent<Canvas>();
        Canvas.ReferenceResolution = ReferenceResolution;
        Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvasObject.AddComponent<RectTransform>();
        EventSystem = new GameObject("EventSystem", w).AddComponent<EventSystem>();
        canvasObject.AddComponent<CanvasTextScale>();
        Transform root = canvasObject.Transform;

        MenuPanel = BuildMenu(root);
        GameplayPanel = BuildGameplay(root);
        // The hints are children of the play screen rather than of the root, so they belong to it
        // and lie under whatever opens over it. They read the game state through gameManager; with
        // none set, Update keeps them cleared.
        Hints = BuildHints(GameplayPanel.Transform);
        Hints.gameManager = gameManager;

        // Floating texts belong to play: above its screen, under every panel and popup opened over it.
        RectTransform notificationLayer = UiFactory.Stretch(root, "Notifications");
        notificationLayer.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        FinishSuccessPanel = BuildSuccess(root, ui);
        FinishFailPanel = BuildFail(root);
        // The level text and coin counter are a layer of their own above the success and fail
        // screens, so the shades of those screens do not darken them. The loading screen comes
        // next and covers them.
        GameObject levelHud = BuildLevelHud(root, out Text levelText);
        LoadingPanel = BuildLoading(root, ui);
        PausePanel = BuildPause(root);
        // Settings comes after the pause panel, and the two popups it refers to come after
        // settings, so each lies over the one before. PauseController.Update closes them in the
        // reverse order: controls, accessibility, settings.
        SettingsPopup = BuildSettings(root, ui);
        AccessibilityPopup = BuildAccessibility(root);
        SettingsPopup.accessibilityPopup = AccessibilityPopup;
        ControlsPopup = BuildControls(root);
        SettingsPopup.controlsPopup = ControlsPopup;
        MenuPanel.settingsPopup = SettingsPopup;

        var notificationObject = new GameObject("FadingNotificationCreator", w);
        Notifications = notificationObject.AddComponent<FadingNotificationCreator>();
        Notifications.canvas = Canvas;
        Notifications.canvasItemContainer = notificationLayer;
        // World units are metres here (roads 8 wide, the camera 4 to 6 behind the bow): a reward text
        // rises 2.5 above its pile and stays readable; the component's default of 50 would carry it
        // off the top of the view within a tenth of a second.
        Notifications.hoverDistance = 2.5f;
        Notifications.hoverDistanceUI = 120f;
        Notifications.fadingNotificationItems = new[]
        {
            new FadingNotificationTemplate(CreationSpace.World, FadingNotificationItemWorld.CreateTemplate()),
            new FadingNotificationTemplate(CreationSpace.UI, FadingNotificationItemUI.CreateTemplate()),
        };

        // The cursor and then the focus ring are added after the screens and popups, so no panel
        // covers them. Neither layer blocks raycasts, otherwise they would catch clicks meant for
        // the buttons below.
        Cursor = BuildCursor(root);
        Image focusRing = BuildFocusRing(root);

        var pauseObject = new GameObject("PauseController", w);
        PauseController = pauseObject.AddComponent<PauseController>();
        // PauseController.Awake subscribes to the pause panel's buttons and to the settings popup,
        // and leaves at once if pausePanel is null. These fields therefore have to be set by the
        // time Awake runs.
        PauseController.gameManager = gameManager;
        PauseController.pausePanel = PausePanel;
        PauseController.settingsPopup = SettingsPopup;
        PauseController.accessibilityPopup = AccessibilityPopup;
        PauseController.controlsPopup = ControlsPopup;
        if (GameplayPanel.pauseButton != null)
        {
            PauseController pause = PauseController;
            // Pause ignores the call when the game is already paused or not in play, so the
            // handler needs no check of its own.
            GameplayPanel.pauseButton.OnClick += () =>
            {
                AudioManager.PlaySound(SoundID.Button);
                pause.Pause();
            };
        }

        PadNavigator = new GameObject("PadNavigator", w).AddComponent<PadNavigator>();
        PadNavigator.gameManager = gameManager;
        PadNavigator.pauseController = PauseController;
        PadNavigator.settingsPopup = SettingsPopup;
        PadNavigator.accessibilityPopup = AccessibilityPopup;
        PadNavigator.eventSystem = EventSystem;
        // PadNavigator moves and resizes this ring in LateUpdate, and shows or hides it as the
        // focus changes.
        PadNavigator.focusRing = focusRing;
        // Has to come after the menu, success, fail and pause panels are built, because it reads
        // their main buttons.
        AddPrompts();

        // UIManager gets the screens that go with the game's states, plus the level HUD. The pause
        // panel and the popups are not passed to it.
        var managerObject = new GameObject("UIManager", root);
        UIManager = managerObject.AddComponent<UIManager>();
        UIManager.gameManager = gameManager;
        UIManager.loadingPanel = LoadingPanel;
        UIManager.menuPanel = MenuPanel;
        UIManager.gameplayPanel = GameplayPanel;
        UIManager.finishSuccessPanel = FinishSuccessPanel;
        UIManager.finishFailPanel = FinishFailPanel;
        UIManager.levelHUD = levelHud;
        UIManager.levelText = levelText;
        UIManager.currencyHudWidget = CurrencyHud;
    }

    private LoadingPanel BuildLoading(Transform root, UiConfigs ui)
    {
        LoadingPanel panel = UiFactory.Panel<LoadingPanel>(root, "LoadingPanel");
        panel.loadingDuration = ui.LoadingDuration;
        Transform t = panel.Transform;
        var sky = new Sprite("loading_sky", Texture.Gradient("loading_sky", 4, 64, GameColors.SkyTop, GameColors.SkyHorizon));
        Image background = UiFactory.Image(t, "Background", Center, Vector2.Zero, Vector2.Zero, Color.White, sky);
        // The gradient is only 4 by 64 pixels and has to fill any window shape, so it must not
        // keep its aspect ratio. The zero size given above is replaced by the stretch.
        background.PreserveAspect = false;
        background.RectTransform.Stretch();
        // Makes the full-screen background catch the pointer, so screens underneath can't be
        // clicked while loading shows.
        background.RaycastTarget = true;
        // 2400 wide on a 1920 canvas, so the strip still reaches both edges on windows wider than
        // 16:9. Centred 110 up and 220 high, it stands exactly on the bottom edge.
        UiFactory.Image(t, "Grass", Bottom, new Vector2(0f, 110f), new Vector2(2400f, 220f), GameColors.Grass, null, 0f);
        UiFactory.Image(t, "Road", Bottom, new Vector2(0f, 110f), new Vector2(520f, 220f), GameColors.Road, null, 0f);
        UiFactory.Image(t, "Logo", Center, new Vector2(0f, 190f), new Vector2(360f, 360f), Color.White, Icons.Logo);
        UiFactory.Label(t, "Title", "BOWLINE", Center, new Vector2(0f, -40f), new Vector2(1200f, 180f), 170f, GameColors.UiText, true, TextAnchor.MiddleCenter, 8f);
        UiFactory.Label(t, "Subtitle", "Aim true. Run far.", Center, new Vector2(0f, -150f), new Vector2(1000f, 70f), 54f, GameColors.UiTextDark, false);

        Image barBack = UiFactory.Image(t, "ProgressBack", Bottom, new Vector2(0f, 300f), new Vector2(820f, 54f), GameColors.UiPanel, null, 27f);
        // A child of the back plate, 20 shorter and 18 lower, which leaves a rim of 10 at the ends
        // and 9 above and below. FillAmount starts at 0, so the bar begins empty.
        Image fill = UiFactory.Image(barBack.Transform, "ProgressFill", Center, Vector2.Zero, new Vector2(800f, 36f), GameColors.UiButton, null, 18f);
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 0f;
        panel.progressFill = fill;
        Text loading = UiFactory.Label(t, "LoadingText", "Loading...", Bottom, new Vector2(0f, 232f), new Vector2(600f, 70f), 50f, GameColors.UiText, true, TextAnchor.MiddleCenter, 3f);
        AnimatedTextWidget typewriter = loading.GameObject.AddComponent<AnimatedTextWidget>();
        typewriter.timePerCharacter = 0.08f;
        typewriter.endDelay = 0.4f;
        return panel;
    }

    private MenuPanel BuildMenu(Transform root)
    {
        MenuPanel panel = UiFactory.Panel<MenuPanel>(root, "MenuPanel");
        Transform t = panel.Transform;
        // From the bottom edge the button spans 75 to 225. The hint below it spans 11 to 61 and
        // the upgrade container to the right starts at 270, so the three stay apart vertically.
        panel.startButton = UiFactory.Button(t, "StartButton", "START", Bottom, new Vector2(0f, 150f), new Vector2(560f, 150f), GameColors.UiAccent, Icons.Play, 72f);
        Text hint = UiFactory.Label(t, "Hint", MenuPanel.StartHint, Bottom, new Vector2(0f, 36f), new Vector2(1440f, 50f), 40f, GameColors.UiText, true, TextAnchor.MiddleCenter, 2.5f);
        AnimatedTextWidget typewriter = hint.GameObject.AddComponent<AnimatedTextWidget>();
        typewriter.timePerCharacter = 0.04f;

        // Typed once each time the menu shows, then it stays: a hint that retypes itself every few
        // seconds reads as something happening.
        typewriter.loop = false;
        typewriter.startOnEnable = false;
        panel.startHint = typewriter;
        // The prompt gets the typewriter as well as the label, since both write to the same text.
        // The panel holds the typewriter too, because it does not start by itself on enable.
        PromptText.AddTo(hint, InputPrompts.StartHint, typewriter);
        panel.settingsButton = UiFactory.Button(t, "SettingsButton", "", TopLeft, new Vector2(100f, -100f), new Vector2(120f, 120f), GameColors.UiButton, Icons.Get(UiIcons.Gear));
        // Off to the right, so the cards never cover the bow waiting on the road.
        panel.upgradesPanelContainer = UiFactory.Rect(t, "UpgradesPanelContainer", new Vector2(1f, 0f), new Vector2(-400f, 420f), new Vector2(700f, 300f));
        BuildSavingNotice(t);
        return panel;
    }

    /// <summary>Under the coin counter, clear of the title, the cards and the buttons on both screens between levels.</summary>
    private static SavingNotice BuildSavingNotice(Transform panel)
    {
        // Spans 165 to 315 below the top edge, while the coin counter in the same corner ends at
        // 142.
        RectTransform holder = UiFactory.Rect(panel, "SavingNotice", TopRight, new Vector2(-360f, -240f), new Vector2(660f, 150f));
        SavingNotice notice = holder.GameObject.AddComponent<SavingNotice>();
        Image pill = UiFactory.Image(holder.Transform, "Notice", Center, Vector2.Zero, new Vector2(660f, 150f), GameColors.UiPanel, null, 24f);
        Transform p = pill.Transform;
        UiFactory.Label(p, "Title", SavingNotice.Title, Top, new Vector2(0f, -30f), new Vector2(620f, 44f), 34f, GameColors.UiButton, true, TextAnchor.MiddleCenter, 0f);
        notice.reasonText = UiFactory.Label(p, "Reason", "", Center, new Vector2(0f, -6f), new Vector2(620f, 36f), 26f, GameColors.UiText, false, TextAnchor.MiddleCenter, 0f);
        notice.folderText = UiFactory.Label(p, "Folder", "", Bottom, new Vector2(0f, 30f), new Vector2(620f, 34f), 24f, GameColors.UiText, false, TextAnchor.MiddleCenter, 0f);
        // The component sits on the holder and switches the pill, a child, on and off. Hiding the
        // notice thus leaves the component's own object active. The pill starts hidden.
        notice.notice = pill.GameObject;
        pill.GameObject.SetActive(false);
        return notice;
    }

    private static PlayerHints BuildHints(Transform panel)
    {
        RectTransform holder = UiFactory.Rect(panel, "Hints", Top, new Vector2(0f, -215f), new Vector2(1240f, 96f));
        PlayerHints hints = holder.GameObject.AddComponent<PlayerHints>();
        // The group is on the same object as PlayerHints, so hiding goes through alpha: switching
        // the object off would switch off the component that has to show the next line. Alpha 0
        // matches its starting state of no message.
        CanvasGroup hintGroup = holder.GameObject.AddComponent<CanvasGroup>();
        hintGroup.Alpha = 0f;
        hintGroup.BlocksRaycasts = false;
        Image pill = UiFactory.Image(holder.Transform, "Pill", Center, Vector2.Zero, new Vector2(1240f, 96f), GameColors.UiPanel.WithAlpha(0.88f), null, 34f);
        hints.hintGroup = hintGroup;
        hints.hintText = UiFactory.Label(pill.Transform, "Text", "", Center, Vector2.Zero, new Vector2(1190f, 80f), 42f, GameColors.UiText, true, TextAnchor.MiddleCenter, 0f);

        // The rope left, large at the top: the bow walks far from the camera in the mini-game.
        RectTransform rope = UiFactory.Rect(panel, "RopeLeft", Top, new Vector2(0f, -95f), new Vector2(420f, 120f));
        CanvasGroup ropeGroup = rope.GameObject.AddComponent<CanvasGroup>();
        ropeGroup.Alpha = 0f;
        ropeGroup.BlocksRaycasts = false;
        Image ropePill = UiFactory.Image(rope.Transform, "Pill", Center, Vector2.Zero, new Vector2(420f, 120f), GameColors.UiPanel.WithAlpha(0.88f), null, 40f);
        // The caption is right-aligned and ends at x = 20 (-80 + 100); the count is left-aligned
        // and starts there (100 - 80). They stay side by side however many digits the count has.
        UiFactory.Label(ropePill.Transform, "Caption", "ROPE LEFT", Center, new Vector2(-80f, 0f), new Vector2(200f, 60f), 34f, GameColors.UiText, true, TextAnchor.MiddleRight, 0f);
        hints.ropeGroup = ropeGroup;
        hints.ropeCountText = UiFactory.Label(ropePill.Transform, "Count", "0", Center, new Vector2(100f, 0f), new Vector2(160f, 96f), 72f, GameColors.Money, true, TextAnchor.MiddleLeft, 4f);
        return hints;
    }

    private GameplayPanel BuildGameplay(Transform root)
    {
        GameplayPanel panel = UiFactory.Panel<GameplayPanel>(root, "GameplayPanel");
        panel.pauseButton = UiFactory.Button(panel.Transform, "PauseButton", "", TopLeft, new Vector2(90f, -90f), new Vector2(110f, 110f), GameColors.UiPanel, Icons.Pause);
        panel.bowStats = BuildBowStats(panel.Transform);
        return panel;
    }

    /// <summary>The bow's damage, fire rate and range in a low strip in the bottom-left corner, clear of the road.</summary>
    private BowStatsWidget BuildBowStats(Transform parent)
    {
        var bottomLeft = new Vector2(0f, 0f);
        // Wide enough for the longest figures ("9.9", "10.0/s", "40 m") with room to the pill's rounded ends.
        Image strip = UiFactory.Image(parent, "BowStats", bottomLeft, new Vector2(300f, 60f), new Vector2(580f, 84f), GameColors.UiPanel.WithAlpha(0.55f), null, 42f);
        BowStatsWidget widget = strip.GameObject.AddComponent<BowStatsWidget>();
        // Cell centres are chosen from the cell widths, each 56 for the icon plus the value. The
        // cells span about -273 to -117, -118 to 78 and 82 to 258 inside a strip of -290 to 290;
        // widening one means shifting its neighbours.
        widget.damageText = StatCell(strip.Transform, "Damage", UiIcons.Attack, -195f, 100f);
        widget.rateText = StatCell(strip.Transform, "FireRate", UiIcons.FireRate, -20f, 140f);
        widget.rangeText = StatCell(strip.Transform, "Range", UiIcons.Range, 170f, 120f);
        return widget;
    }

    private Text StatCell(Transform strip, string name, int icon, float x, float valueWidth)
    {
        RectTransform cell = UiFactory.Rect(strip, name, Center, new Vector2(x, 0f), new Vector2(56f + valueWidth, 70f));
        // Left edge of the cell measured from its centre, from which icon and value are placed.
        // For a value width of 100 the cell is 156 wide and left is -78: the 52-wide icon is
        // centred at -52, and the value at 28, running from -22 to 78.
        float left = -(56f + valueWidth) * 0.5f;
        UiFactory.Image(cell.Transform, "Icon", Center, new Vector2(left + 26f, 0f), new Vector2(52f, 52f), Color.White, Icons.Get(icon));
        return UiFactory.Label(cell.Transform, "Value", "", Center, new Vector2(left + 56f + valueWidth * 0.5f, 0f), new Vector2(valueWidth, 60f), 40f, GameColors.UiText, true, TextAnchor.MiddleLeft, 2.5f);
    }

    private FinishSuccessPanel BuildSuccess(Transform root, UiConfigs ui)
    {
        FinishSuccessPanel panel = UiFactory.Panel<FinishSuccessPanel>(root, "FinishSuccessPanel");
        panel.continueDelay = ui.ContinueDelay;
        Transform t = panel.Transform;
        Dim(t);
        // Top to bottom under the level HUD (whose text reaches 150 below the top): stars, title,
        // the end-of-level cards, continue. The tightest canvas is 1080 high (16:9 and wider);
        // every other shape only adds room, so nothing overlaps at any window shape.
        Image sun = UiFactory.Image(t, "ChineseSun", Center, new Vector2(0f, 220f), new Vector2(1150f, 1150f), Color.White, Icons.Sunburst);
        panel.chineseSun = sun.RectTransform;
        // Each star stands over what it is for: finishing, the gates, the money piles.
        panel.stars = new Image[FinishSuccessPanel.StarCount];
        panel.starCaptions = new Text[FinishSuccessPanel.StarCount];
        panel.earnedStarSprite = Icons.Get(UiIcons.Star);
        panel.missedStarSprite = Icons.Get(UiIcons.StarEmpty);
        for (int i = 0; i < FinishSuccessPanel.StarCount; i++)
        {
            // The three stars stand at -420, 0 and 420. The middle one is larger and 10 higher, so
            // that the bottoms of all three line up at 225 (290 - 65 and 300 - 75), just above the
            // captions, which reach 223.
            float x = (i - 1) * 420f;
            float y = i == 1 ? 300f : 290f;
            float s = i == 1 ? 150f : 130f;
            panel.stars[i] = UiFactory.Image(t, "Star" + i, Center, new Vector2(x, y), new Vector2(s, s), Color.White, panel.earnedStarSprite);
            // At 410 wide, captions 420 apart keep a gap of 10 even when their text fills the
            // whole width.
            panel.starCaptions[i] = UiFactory.Label(t, "StarCaption" + i, "", Center, new Vector2(x, 200f), new Vector2(410f, 46f), 34f, GameColors.UiText, true, TextAnchor.MiddleCenter, 2.5f);

            // A portrait window draws this canvas at 0.375: the caption shrinks no further than 9 px.
            panel.starCaptions[i].MinFontSize = 24f;
        }

        UiFactory.Label(t, "Title", "LEVEL COMPLETE!", Center, new Vector2(0f, 112f), new Vector2(1500f, 120f), 112f, GameColors.Money, true, TextAnchor.MiddleCenter, 8f);
        // Spans 35 down to -255 around the centre. The title above ends at 52, and on a canvas
        // 1080 high the continue button below begins at -315, so a taller container soon meets one
        // of them.
        panel.upgradesPanelContainer = UiFactory.Rect(t, "UpgradesPanelContainer", Center, new Vector2(0f, -110f), new Vector2(1300f, 290f));
        panel.continueButton = UiFactory.Button(t, "ContinueButton", "CONTINUE", Bottom, new Vector2(0f, 150f), new Vector2(600f, 150f), GameColors.UiAccent, null, 72f);
        // Takes the text the factory made inside the button, so the panel can change the wording.
        panel.continueLabel = panel.continueButton.GetComponentInChildren<Text>();
        // A thin bar inside the button's lower edge, 30 in from each end. It starts empty, and the
        // panel gets it together with continueDelay.
        panel.continueProgress = UiFactory.Image(panel.continueButton.Transform, "Progress", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(540f, 14f), Color.White.WithAlpha(0.85f), null, 7f);
        panel.continueProgress.FillMethod = ImageFillMethod.Horizontal;
        panel.continueProgress.FillAmount = 0f;
        BuildSavingNotice(t);
        return panel;
    }

    private FinishFailPanel BuildFail(Transform root)
    {
        FinishFailPanel panel = UiFactory.Panel<FinishFailPanel>(root, "FinishFailPanel");
        Transform t = panel.Transform;
        Dim(t);
        // WithAlpha(1f) makes the title opaque whatever alpha the gate colour itself has.
        UiFactory.Label(t, "Title", "LEVEL FAILED", Center, new Vector2(0f, 160f), new Vector2(1400f, 170f), 130f, GameColors.GateNegative.WithAlpha(1f), true, TextAnchor.MiddleCenter, 8f);
        UiFactory.Label(t, "Subtitle", "So close! Give it another shot.", Center, new Vector2(0f, 30f), new Vector2(1200f, 80f), 56f, GameColors.UiText, true, TextAnchor.MiddleCenter, 3f);
        panel.retryButton = UiFactory.Button(t, "RetryButton", "RETRY", Bottom, new Vector2(0f, 150f), new Vector2(560f, 150f), GameColors.UiButton, Icons.Retry, 72f);
        return panel;
    }

    /// <summary>
    /// Returns the whole layer so that UIManager can handle text and counter as one, and gives the
    /// text back through the out parameter. It also sets CurrencyHud as a side effect, which
    /// BuildUi passes on later.
    /// </summary>
    private GameObject BuildLevelHud(Transform root, out Text levelText)
    {
        RectTransform hud = UiFactory.Stretch(root, "LevelHUD");
        Transform t = hud.Transform;
        levelText = UiFactory.Label(t, "LevelText", "Level 1", Top, new Vector2(0f, -90f), new Vector2(800f, 120f), 96f, GameColors.UiText, true, TextAnchor.MiddleCenter, 6f);

        Image pill = UiFactory.Image(t, "CurrencyHud", TopRight, new Vector2(-230f, -90f), new Vector2(360f, 104f), GameColors.UiPanel, null, 52f);
        UiFactory.AddShadow(pill, new Vector2(0f, -6f));
        Image icon = UiFactory.Image(pill.Transform, "CurrencyIcon", new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(96f, 96f), Color.White, Icons.Get(UiIcons.Coin));
        Text amount = UiFactory.Label(pill.Transform, "CurrencyAmount", "0", new Vector2(0f, 0.5f), new Vector2(215f, 2f), new Vector2(220f, 84f), 64f, GameColors.UiText, true, TextAnchor.MiddleRight, 3f);
        // Same anchor and offset as the coin icon, so the particle container is centred on the
        // coin.
        RectTransform particles = UiFactory.Rect(pill.Transform, "CurrencyParticles", new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(2f, 2f));
        CurrencyHud = pill.GameObject.AddComponent<CurrencyHudWidget>();
        // Snappier than the widget defaults: coins reach the counter within about a second.
        CurrencyHud.particleBurstStartSpeed = 1400f;
        CurrencyHud.particleMoveAcceleration = 6000f;
        CurrencyHud.maxParticleSpeed = 3000f;
        CurrencyHud.maxParticleCurrencyAmount = 100;
        CurrencyHud.currencyIconImage = icon;
        CurrencyHud.currencyAmountText = amount;
        CurrencyHud.particleContainer = particles;
        return hud.GameObject;
    }

    private SettingsPopup BuildSettings(Transform root, UiConfigs ui)
    {
        SettingsPopup popup = UiFactory.Panel<SettingsPopup>(root, "SettingsPopup");
        popup.privacyPolicyUrl = ui.PrivacyPolicyUrl;
        Transform t = popup.Transform;
        Dim(t);
        // 1000 high on a canvas of at least 1080. The close button is centred 20 inside the corner
        // and is 110 wide, so it sticks out by 35: 500 + 35 = 535 of the 540 available. A taller
        // window would push it off the screen.
        Image window = Window(t, new Vector2(900f, 1000f));
        Transform wt = window.Transform;
        UiFactory.Label(wt, "Title", "SETTINGS", Top, new Vector2(0f, -80f), new Vector2(700f, 110f), 84f, GameColors.UiText, true, TextAnchor.MiddleCenter, 5f);
        popup.closeButton = UiFactory.Button(wt, "CloseButton", "", TopRight, new Vector2(-20f, -20f), new Vector2(110f, 110f), GameColors.GateNegative.WithAlpha(1f), Icons.Close);
        popup.soundToggle = UiFactory.IconToggle(wt, "SoundToggle", Center, new Vector2(-160f, 150f), 180f, Icons.Get(UiIcons.Sound), Icons.SoundOff, "Sound");
        popup.vibrationToggle = UiFactory.IconToggle(wt, "VibrationToggle", Center, new Vector2(160f, 150f), 180f, Icons.Get(UiIcons.Vibration), Icons.VibrationOff, "Vibration");

        UiFactory.Label(wt, "SteeringCaption", "Steering", Center, new Vector2(-215f, -90f), new Vector2(300f, 80f), 48f, GameColors.UiText, true, TextAnchor.MiddleLeft, 2f);
        // PadNavigator submits this button and the plus button for the pad's shoulder buttons
        // while the popup shows, so pad and mouse run the same click handlers.
        popup.steeringDownButton = UiFactory.Button(wt, "SteeringDownButton", "-", Center, new Vector2(20f, -90f), new Vector2(100f, 100f), GameColors.UiButton, null, 72f);
        popup.steeringValueText = UiFactory.Label(wt, "SteeringValue", "1.00x", Center, new Vector2(160f, -90f), new Vector2(170f, 80f), 48f, GameColors.UiText, true, TextAnchor.MiddleCenter, 2f);
        popup.steeringUpButton = UiFactory.Button(wt, "SteeringUpButton", "+", Center, new Vector2(300f, -90f), new Vector2(100f, 100f), GameColors.UiButton, null, 72f);

        // This button spans -380 to -10 and its neighbour 10 to 380, a gap of 20 around the
        // window's centre line.
        popup.accessibilityButton = UiFactory.Button(wt, "AccessibilityButton", "Accessibility", Center, new Vector2(-195f, -215f), new Vector2(370f, 90f), GameColors.UiButton, null, 40f);
        popup.controlsButton = UiFactory.Button(wt, "ControlsButton", "Controls", Center, new Vector2(195f, -215f), new Vector2(370f, 90f), GameColors.UiButton, null, 40f);
        popup.privacyPolicyButton = UiFactory.Button(wt, "PrivacyPolicyButton", "Privacy Policy", Bottom, new Vector2(0f, 150f), new Vector2(600f, 110f), GameColors.BlockStrong, Icons.Get(UiIcons.Privacy), 48f);
        // Kept empty below the privacy button, which ends 95 above the window's foot; the message
        // reaches up to 88.
        popup.privacyMessageText = UiFactory.Label(wt, "PrivacyMessage", "", Bottom, new Vector2(0f, 50f), new Vector2(840f, 76f), 32f, GameColors.UiText, false, TextAnchor.MiddleCenter, 0f);
        return popup;
    }

    private AccessibilityPopup BuildAccessibility(Transform root)
    {
        AccessibilityPopup popup = UiFactory.Panel<AccessibilityPopup>(root, "AccessibilityPopup");
        Transform t = popup.Transform;
        Dim(t);
        Image window = Window(t, new Vector2(1000f, 760f));
        Transform wt = window.Transform;
        UiFactory.Label(wt, "Title", "ACCESSIBILITY", Top, new Vector2(0f, -80f), new Vector2(760f, 110f), 72f, GameColors.UiText, true, TextAnchor.MiddleCenter, 5f);
        popup.closeButton = UiFactory.Button(wt, "CloseButton", "", TopRight, new Vector2(-20f, -20f), new Vector2(110f, 110f), GameColors.GateNegative.WithAlpha(1f), Icons.Close);

        // The three captions have different centres and widths but the same left edge: -300 - 150
        // and -270 - 180 both give -450. The rows are 140 apart, at 120, -20 and -160.
        UiFactory.Label(wt, "ColoursCaption", "Colours", Center, new Vector2(-300f, 120f), new Vector2(300f, 80f), 48f, GameColors.UiText, true, TextAnchor.MiddleLeft, 2f);
        popup.colorVisionDownButton = UiFactory.Button(wt, "ColoursDownButton", "<", Center, new Vector2(-40f, 120f), new Vector2(100f, 100f), GameColors.UiButton, null, 64f);
        popup.colorVisionText = UiFactory.Label(wt, "ColoursValue", "Normal", Center, new Vector2(170f, 120f), new Vector2(300f, 80f), 44f, GameColors.UiText, true, TextAnchor.MiddleCenter, 2f);
        popup.colorVisionUpButton = UiFactory.Button(wt, "ColoursUpButton", ">", Center, new Vector2(380f, 120f), new Vector2(100f, 100f), GameColors.UiButton, null, 64f);

        UiFactory.Label(wt, "MotionCaption", "Reduce motion", Center, new Vector2(-270f, -20f), new Vector2(360f, 80f), 48f, GameColors.UiText, true, TextAnchor.MiddleLeft, 2f);
        // The button's own label is empty and the state is a separate child text, which gives the
        // popup a reference it can rewrite.
        popup.reduceMotionButton = UiFactory.Button(wt, "ReduceMotionButton", "", Center, new Vector2(170f, -20f), new Vector2(300f, 100f), GameColors.UiButton, null, 48f);
        popup.reduceMotionText = UiFactory.Label(popup.reduceMotionButton.Transform, "Value", "Off", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 80f), 48f, GameColors.UiText, true, TextAnchor.MiddleCenter, 3f);

        UiFactory.Label(wt, "TextSizeCaption", "Text size", Center, new Vector2(-300f, -160f), new Vector2(300f, 80f), 48f, GameColors.UiText, true, TextAnchor.MiddleLeft, 2f);
        popup.textSizeDownButton = UiFactory.Button(wt, "TextSizeDownButton", "-", Center, new Vector2(-40f, -160f), new Vector2(100f, 100f), GameColors.UiButton, null, 72f);
        popup.textSizeText = UiFactory.Label(wt, "TextSizeValue", "1.00x", Center, new Vector2(170f, -160f), new Vector2(300f, 80f), 44f, GameColors.UiText, true, TextAnchor.MiddleCenter, 2f);
        popup.textSizeUpButton = UiFactory.Button(wt, "TextSizeUpButton", "+", Center, new Vector2(380f, -160f), new Vector2(100f, 100f), GameColors.UiButton, null, 72f);
        return popup;
    }

    private ControlsPopup BuildControls(Transform root)
    {
        ControlsPopup popup = UiFactory.Panel<ControlsPopup>(root, "ControlsPopup");
        Transform t = popup.Transform;
        Dim(t);
        Image window = Window(t, new Vector2(1240f, 1000f));
        Transform wt = window.Transform;
        UiFactory.Label(wt, "Title", "CONTROLS", Top, new Vector2(0f, -80f), new Vector2(760f, 110f), 72f, GameColors.UiText, true, TextAnchor.MiddleCenter, 5f);
        popup.closeButton = UiFactory.Button(wt, "CloseButton", "", TopRight, new Vector2(-20f, -20f), new Vector2(110f, 110f), GameColors.GateNegative.WithAlpha(1f), Icons.Close);
        UiFactory.Label(wt, "KeyboardHeading", "Keyboard", Center, new Vector2(60f, 300f), new Vector2(380f, 70f), 40f, GameColors.UiText, true, TextAnchor.MiddleCenter, 2f);
        UiFactory.Label(wt, "PadHeading", "Gamepad", Center, new Vector2(400f, 300f), new Vector2(380f, 70f), 40f, GameColors.UiText, true, TextAnchor.MiddleCenter, 2f);
        // Count closes the enum and so gives the number of actions. Slot i in the four arrays
        // belongs to the action with value i, and ActionNames needs an entry for each, or the loop
        // fails with an index out of range.
        int n = (int)Runner.ControlAction.Count;
        popup.keyButtons = new Button[n];
        popup.keyTexts = new Text[n];
        popup.padButtons = new Button[n];
        popup.padTexts = new Text[n];
        for (int i = 0; i < n; i++)
        {
            // Rows step down by 108 with buttons 96 high, leaving 12 between them. The fifth row
            // (i = 4) lies at -232 and ends at -280, above the legend's top at -297; a sixth would
            // run into it.
            float y = 200f - i * 108f;
            UiFactory.Label(wt, "Action" + i, ControlsPopup.ActionNames[i], Center, new Vector2(-400f, y), new Vector2(340f, 80f), 44f, GameColors.UiText, true, TextAnchor.MiddleLeft, 2f);
            popup.keyButtons[i] = UiFactory.Button(wt, "Key" + i, "", Center, new Vector2(60f, y), new Vector2(320f, 96f), GameColors.UiButton, null, 40f);
            popup.keyTexts[i] = UiFactory.Label(popup.keyButtons[i].Transform, "Value", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(290f, 76f), 40f, GameColors.UiText, true, TextAnchor.MiddleCenter, 3f);
            popup.padButtons[i] = UiFactory.Button(wt, "Pad" + i, "", Center, new Vector2(400f, y), new Vector2(320f, 96f), GameColors.UiButton, null, 40f);
            popup.padTexts[i] = UiFactory.Label(popup.padButtons[i].Transform, "Value", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(290f, 76f), 40f, GameColors.UiText, true, TextAnchor.MiddleCenter, 3f);
        }

        popup.resetButton = UiFactory.Button(wt, "ResetButton", "Reset to defaults", Bottom, new Vector2(0f, 90f), new Vector2(560f, 100f), GameColors.BlockStrong, null, 44f);
        // Passing the label through PromptText.AddTo ties it to the prompt component, which
        // supplies the wording; Legend itself leaves the text empty.
        popup.legend = PromptText.AddTo(Legend(wt, new Vector2(0f, -320f), 1100f), InputPrompts.ControlsLegend);
        return popup;
    }

    private PausePanel BuildPause(Transform root)
    {
        PausePanel panel = UiFactory.Panel<PausePanel>(root, "PausePanel");
        Transform t = panel.Transform;
        Dim(t);
        // Taller than its buttons need: the line naming the pad's or the keys' buttons sits at the foot.
        Image window = Window(t, new Vector2(760f, 800f));
        Transform wt = window.Transform;
        UiFactory.Label(wt, "Title", "PAUSED", Top, new Vector2(0f, -85f), new Vector2(600f, 120f), 92f, GameColors.UiText, true, TextAnchor.MiddleCenter, 5f);
        // The choices and the quit question each fill the window as a separate group, so
        // PausePanel swaps them by switching two objects. The title belongs to the window and
        // stays in both cases.
        Transform choices = UiFactory.Stretch(wt, "Choices").Transform;
        panel.choices = choices.GameObject;
        panel.resumeButton = UiFactory.Button(choices, "ResumeButton", "RESUME", Center, new Vector2(0f, 60f), new Vector2(520f, 130f), GameColors.UiAccent, Icons.Play, 60f);
        panel.settingsButton = UiFactory.Button(choices, "SettingsButton", "SETTINGS", Center, new Vector2(0f, -100f), new Vector2(520f, 130f), GameColors.UiButton, Icons.Get(UiIcons.Gear), 60f);
        panel.quitButton = UiFactory.Button(choices, "QuitButton", "QUIT", Center, new Vector2(0f, -260f), new Vector2(520f, 130f), GameColors.GateNegative.WithAlpha(1f), Icons.Quit, 60f);
        // The last button ends at -325, the legend spans -332 to -378 and the window ends at -400,
        // so there is little room to move any of them.
        panel.choicesLegend = PromptText.AddTo(Legend(choices, new Vector2(0f, -355f), 720f), InputPrompts.PauseLegend);

        Transform confirm = UiFactory.Stretch(wt, "QuitConfirm").Transform;
        // PauseController asks before quitting only when this group is set; without it the quit
        // button raises the quit request at once.
        panel.quitConfirm = confirm.GameObject;
        UiFactory.Label(confirm, "Question", "Quit the game?", Center, new Vector2(0f, 90f), new Vector2(640f, 90f), 60f, GameColors.UiText, true, TextAnchor.MiddleCenter, 3f);
        UiFactory.Label(confirm, "Note", "This level starts over next time.", Center, new Vector2(0f, 15f), new Vector2(640f, 60f), 36f, GameColors.UiText, false, TextAnchor.MiddleCenter, 0f);
        panel.cancelQuitButton = UiFactory.Button(confirm, "BackButton", "BACK", Center, new Vector2(0f, -100f), new Vector2(520f, 130f), GameColors.UiAccent, Icons.Play, 60f);
        panel.confirmQuitButton = UiFactory.Button(confirm, "ConfirmQuitButton", "QUIT", Center, new Vector2(0f, -260f), new Vector2(520f, 130f), GameColors.GateNegative.WithAlpha(1f), Icons.Quit, 60f);
        panel.quitLegend = PromptText.AddTo(Legend(confirm, new Vector2(0f, -355f), 720f), InputPrompts.QuitLegend);
        // Starts hidden so that only the choices show. SetConfirmingQuit keeps the two opposite
        // from here on, and each showing of the panel returns to the choices.
        panel.quitConfirm.SetActive(false);
        return panel;
    }

    private ImageCursorWidget BuildCursor(Transform root)
    {
        RectTransform layer = UiFactory.Stretch(root, "CursorLayer");
        // The images follow the pointer, so if this layer took raycasts it would sit between the
        // pointer and each button.
        layer.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Transform t = layer.Transform;
        // Created before the two hands, so it draws beneath them. The zero anchor makes positions
        // count from the layer's bottom-left corner.
        Image ring = UiFactory.Image(t, "ClickImage", new Vector2(0f, 0f), Vector2.Zero, new Vector2(120f, 120f), Color.White, Icons.ClickRing);
        Image open = UiFactory.Image(t, "CursorOpen", new Vector2(0f, 0f), Vector2.Zero, new Vector2(110f, 110f), Color.White, Icons.HandOpen);
        Image closed = UiFactory.Image(t, "CursorClosed", new Vector2(0f, 0f), Vector2.Zero, new Vector2(110f, 110f), Color.White, Icons.HandClosed);
        // Both hands start hidden; the widget holds both images and can show the one that fits.
        open.GameObject.SetActive(false);
        closed.GameObject.SetActive(false);
        ImageCursorWidget cursor = layer.GameObject.AddComponent<ImageCursorWidget>();
        cursor.cursorImageOpen = open;
        cursor.cursorImageClosed = closed;
        cursor.clickImage = ring;
        return cursor;
    }

    private static Image BuildFocusRing(Transform root)
    {
        RectTransform layer = UiFactory.Stretch(root, "FocusLayer");
        layer.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // The anchor is the layer's bottom-left corner because PadNavigator.PlaceRing sets the
        // position as the target's centre minus the layer's lower corner. With another anchor the
        // ring would be offset. The size of 100 lasts only until PlaceRing fits the ring to a
        // target.
        Image ring = UiFactory.Image(layer.Transform, "FocusRing", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), Color.White);
        ring.OutlineOnly = true;
        ring.OutlineWidth = 12f;
        ring.OutlineColor = PadNavigator.FocusColor;
        // Hidden until a control has visible focus; PlaceRing then switches it on.
        ring.GameObject.SetActive(false);
        return ring;
    }

    /// <summary>The screens' main buttons show the confirm glyph and get the focus first.</summary>
    private void AddPrompts()
    {
        foreach (Button? main in new[] { MenuPanel.startButton, FinishSuccessPanel.continueButton, FinishFailPanel.retryButton, PausePanel.resumeButton })
        {
            if (main == null)
                continue;
            // Raises these four above buttons left at the default priority, so each screen offers
            // its main action as the starting point for the focus.
            main.NavigationPriority = 10;
            ButtonPrompt.AddTo(main);
        }
    }

    /// <summary>A line naming the buttons that act on a window (confirm, back), filled by its <see cref="PromptText"/>.</summary>
    private static Text Legend(Transform parent, Vector2 position, float width) =>
        UiFactory.Label(parent, "Legend", "", Center, position, new Vector2(width, 46f), 34f, GameColors.UiText, true, TextAnchor.MiddleCenter, 2f);

    // A full-screen shade that also catches taps, so nothing behind a screen reacts.
    private static void Dim(Transform parent)
    {
        // Builders call this before adding anything else to the panel. As the first child it lies
        // under the window and buttons; added later it would darken them and take their clicks.
        Image dim = UiFactory.Image(parent, "Dim", Center, Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.07f, 0.14f, 0.6f));
        dim.RectTransform.Stretch();
        dim.RaycastTarget = true;
    }

    private static Image Window(Transform parent, Vector2 size)
    {
        Image window = UiFactory.Image(parent, "Window", Center, Vector2.Zero, size, GameColors.UiPanel.WithAlpha(0.96f), null, 48f);
        window.OutlineColor = GameColors.UiButton;
        window.OutlineWidth = 6f;
        // Clicks on the empty parts of the window stop here, on the window itself, instead of
        // passing through to what lies behind.
        window.RaycastTarget = true;
        UiFactory.AddShadow(window, new Vector2(0f, -14f));
        return window;
    }
}
