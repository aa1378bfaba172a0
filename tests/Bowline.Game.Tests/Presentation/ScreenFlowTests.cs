/*
 * Drives the real game manager and its built screens through button clicks, keys, pointer presses
 * and stored settings, then checks what is shown, heard and stored. Each test builds its own Flow,
 * which sets up a fixture, a manager and the screens, and advances them in frames of a sixtieth of
 * a second. Most tests first run ToMenu, because the screens begin in the loading state. Clicks
 * take effect at once, while whatever is animated or polled needs a Step before it is checked.
 * Audio, haptics, browser and settings are read back through the fixture.
 */
using Bowline.Engine;
using Bowline.Engine.Input;
using Bowline.Engine.UI;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Game.Tests.Presentation;

/// <summary>The real game manager and the built screens, without a level (no gameplay controller).</summary>
public class ScreenFlowTests
{
    /// <summary>
    /// Owns the fixture and hands it out to the tests; disposing the flow disposes the fixture,
    /// which is why each test holds it in a using declaration.
    /// </summary>
    private sealed class Flow : IDisposable
    {
        public Flow(GameConfigs? configs = null)
        {
            F = new PresentationFixture(withManagers: false);
            World w = F.World;
            // The manager gets its configuration and wallet factory inside the callback, and the
            // screens are built only afterwards, because Build takes the finished manager.
            GameManager = w.Construct(world =>
            {
                GameManager gm = new GameObject("GameManager", world).AddComponent<GameManager>();
                gm.gameConfigs = configs ?? new GameConfigs();
                gm.disableRemoteConfig = true;
                gm.mainWalletFactory = PlayerWallet.Create;
                new GameObject("LevelManager", world).AddComponent<LevelManager>();
                return gm;
            });
            Scene = PresentationScene.Build(w, GameManager, null, null, new UiConfigs { LoadingDuration = 0.5f, PrivacyPolicyUrl = "https://www.vantorel.games/privacy-policy" });
        }

        public PresentationFixture F { get; }

        public GameManager GameManager { get; }

        public PresentationScene Scene { get; }

        public UIManager Ui => Scene.UIManager;

        public void Step(int frames = 1) => F.Step(1f / 60f, frames);

        /// <summary>
        /// Loading is set to last 0.5 s, which is 30 frames; 45 frames leave a margin of a quarter
        /// of a second. A longer loading time would need more frames here.
        /// </summary>
        public void ToMenu() => Step(45);

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Complements ShownPanel, which names one panel but cannot tell whether a second one was left
    /// up.
    /// </summary>
    private static int ShownCount(UIManager ui)
    {
        int n = 0;
        foreach (UIPanel panel in ui.allPanels)
            n += panel.IsShown ? 1 : 0;
        return n;
    }

    [Fact]
    public void EachStateShowsExactlyItsPanelAndTheLevelHudOutsidePlay()
    {
        using var flow = new Flow();
        Assert.Equal(5, flow.Ui.allPanels.Count);
        // Building the screens shows none of them; the loading panel comes up with the first
        // frame.
        Assert.Equal(0, ShownCount(flow.Ui));

        flow.Step();
        Assert.Equal(GameState.Loading, flow.GameManager.CurrentGameState);
        Assert.Same(flow.Scene.LoadingPanel, flow.Ui.ShownPanel);
        Assert.True(flow.Ui.levelHUD!.ActiveSelf);

        flow.ToMenu();
        Assert.Equal(GameState.Menu, flow.GameManager.CurrentGameState);
        Assert.Same(flow.Scene.MenuPanel, flow.Ui.ShownPanel);
        Assert.Equal(1, ShownCount(flow.Ui));
        Assert.Equal("Level 1", flow.Ui.levelText!.Value);
        Assert.All(flow.Ui.allPanels, p => Assert.True(p.IsInitialized));
        Assert.False(flow.Scene.SettingsPopup.IsShown);

        // No frame is stepped between the click and the checks, so the change of state, the swap
        // of panels and the click sound must all happen within the click itself.
        flow.Scene.MenuPanel.startButton!.Click();
        Assert.Equal(GameState.Gameplay, flow.GameManager.CurrentGameState);
        Assert.Same(flow.Scene.GameplayPanel, flow.Ui.ShownPanel);
        Assert.Equal(1, ShownCount(flow.Ui));
        Assert.False(flow.Ui.levelHUD.ActiveSelf);
        Assert.Equal(0f, flow.Scene.MenuPanel.CanvasGroup.Alpha);
        // A menu that is merely transparent would still swallow taps meant for the game, so it
        // must stop blocking them too.
        Assert.False(flow.Scene.MenuPanel.CanvasGroup.BlocksRaycasts);
        Assert.Equal(1, flow.F.Audio.CountOf("Button"));
    }

    [Fact]
    public void TheMenuAndSuccessScreensSayWhileProgressIsNotSavedWhyAndWhere()
    {
        using var flow = new Flow();
        flow.ToMenu();
        var notices = new List<SavingNotice>();
        // Inactive objects are searched as well, so that a notice on a screen that is not showing
        // is found.
        flow.F.World.FindComponents(notices, includeInactive: true);
        Assert.Equal(2, notices.Count);
        SavingNotice menu = Assert.Single(notices, n => n.Transform.Parent == flow.Scene.MenuPanel.Transform);
        SavingNotice success = Assert.Single(notices, n => n.Transform.Parent == flow.Scene.FinishSuccessPanel.Transform);
        Assert.True(flow.Scene.MenuPanel.IsShown);
        Assert.False(menu.notice!.ActiveSelf);

        flow.F.Settings.NotSaving = new Bowline.Engine.Services.SavingProblem("Database or disk is full\u001b[2J", "/home/p/.local/share/bowline");
        flow.Step();
        Assert.True(menu.notice.ActiveInHierarchy);
        // The escape character in the reason must reach the label spelled out as six plain
        // characters, not as a raw control character.
        Assert.Equal("Database or disk is full\\u001B[2J", menu.reasonText!.Value);
        Assert.Equal("Folder: /home/p/.local/share/bowline", menu.folderText!.Value);

        flow.Scene.FinishSuccessPanel.Initialize(flow.GameManager);
        // Showing the panel by hand reaches the success screen without a level having to be
        // played.
        flow.Ui.ShowPanel(flow.Scene.FinishSuccessPanel);
        flow.Step();
        Assert.True(success.notice!.ActiveInHierarchy);

        // Saving works again: the notice goes.
        flow.F.Settings.NotSaving = null;
        flow.Step();
        Assert.False(success.notice.ActiveSelf);
        flow.Ui.ShowPanel(flow.Scene.MenuPanel);
        flow.Step();
        Assert.False(menu.notice.ActiveSelf);
    }

    [Fact]
    public void WalletChangesDriveTheHudByTheirAnimation()
    {
        using var flow = new Flow(new GameConfigs { StartingMoney = 200 });
        flow.ToMenu();
        CurrencyHudWidget hud = flow.Scene.CurrencyHud;
        Assert.Equal(200f, hud.CurrencyAmount);
        var wallet = (PlayerWallet)flow.GameManager.MainWallet!;

        // An exact set skips the animation: the displayed amount jumps to 500 without a frame
        // being stepped.
        wallet.SetExactCurrency(500f);
        Assert.Equal(500f, hud.CurrencyAmount);

        wallet.AddCurrencyWithSimpleAnim(100, "test", new System.Numerics.Vector2(100f, 100f));
        // An animated gain moves the target at once and the displayed amount later: right after
        // the call the two read 500 and 600, and 40 frames on they agree.
        Assert.Equal(500f, hud.CurrencyAmount);
        Assert.Equal(600f, hud.CurrencyAmountTarget);
        flow.Step(40);
        Assert.Equal(600f, hud.CurrencyAmount);

        // The blast puts its coins in flight within the call; two seconds later all 30 have been
        // added to the 600.
        wallet.AddCurrencyWithBlast(30, "test", new System.Numerics.Vector2(400f, 300f));
        Assert.Contains(hud.Particles, p => p.IsActive);
        flow.Step(120);
        Assert.Equal(630f, hud.CurrencyAmount);
        // Every arriving coin asks for a soft buzz (rate-limited to one per interval).
        Assert.Contains((int)HapticPresetType.SoftImpact, flow.F.Haptics.Played);
    }

    [Fact]
    public void HideUnnecessaryUiKeepsTheHudCountingButInvisible()
    {
        using var flow = new Flow(new GameConfigs { HideUnnecessaryUI = true, StartingMoney = 10 });
        flow.ToMenu();
        // The HUD is hidden by its alpha alone and not switched off, so it goes on following the
        // wallet and still reads 10 below. The settings button, by contrast, is deactivated.
        Assert.Equal(0f, flow.Scene.CurrencyHud.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(flow.Scene.MenuPanel.settingsButton!.GameObject.ActiveSelf);
        Assert.Equal(10f, flow.Scene.CurrencyHud.CurrencyAmount);
    }

    [Fact]
    public void SettingsPopupShowsStoredSwitchesAndEachChangeClicksAndStores()
    {
        using var flow = new Flow();
        flow.ToMenu();
        SettingsPopup popup = flow.Scene.SettingsPopup;
        // Clears what was heard on the way to the menu, so that the counts below start from the
        // opening click.
        flow.F.Audio.Clear();

        // Toggles start on; the stored values are on too: opening changes nothing but the button's own click.
        flow.Scene.MenuPanel.settingsButton!.Click();
        Assert.True(popup.IsShown);
        Assert.Equal(1, flow.F.Audio.CountOf("Button"));

        // Assigning the value the toggle already has is no change, so the count stays at 1.
        popup.soundToggle!.IsOn = true;
        Assert.Equal(1, flow.F.Audio.CountOf("Button"));

        popup.vibrationToggle!.Click();
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, flow.F.Settings.GetInt(PlayerPrefKeys.IsVibrationEnabled, -1));
        Assert.Equal(2, flow.F.Audio.CountOf("Button"));

        popup.closeButton!.Click();
        Assert.False(popup.IsShown);

        // Stored sound differs from the toggle: opening flips it, which clicks and stores the same value again.
        flow.F.Settings.SetInt(PlayerPrefKeys.IsVibrationEnabled, 1);
        flow.F.Audio.Clear();
        flow.Scene.MenuPanel.settingsButton.Click();
        Assert.True(popup.vibrationToggle.IsOn);
        Assert.Equal(2, flow.F.Audio.CountOf("Button"));

        popup.soundToggle.Click();
        Assert.False(AudioManager.IsSoundEnabled);
        Assert.Equal(0, flow.F.Settings.GetInt(PlayerPrefKeys.IsSoundEnabled, -1));
    }

    // What the UI renderer would draw of a panel this frame: its graphics with a visible colour.
    private static int DrawnGraphicsUnder(PresentationScene scene, Transform panel)
    {
        var graphics = new List<Graphic>();
        // Asks the canvas for its graphics instead of reading panel flags, so a panel that claims
        // to be hidden but is still drawn gets counted.
        scene.Canvas.CollectGraphics(graphics);
        int n = 0;
        foreach (Graphic g in graphics)
        {
            if (g.GetDrawColor().A > 0.004f && g.Transform.IsChildOf(panel))
                n++;
        }

        return n;
    }

    [Fact]
    public void TheSettingsPopupDrawsNothingUntilOpenedAndThenShowsTheStoredSwitches()
    {
        using var flow = new Flow();
        // Both switches are stored as off before the first frame while the toggles start on, so
        // the icons seen later can only be right if they follow the store.
        flow.F.Settings.SetInt(PlayerPrefKeys.IsSoundEnabled, 0);
        flow.F.Settings.SetInt(PlayerPrefKeys.IsVibrationEnabled, 0);
        SettingsPopup popup = flow.Scene.SettingsPopup;
        Transform pause = flow.Scene.PausePanel.Transform;

        // From the very first frame, through the whole loading screen, into the menu.
        Assert.Equal(0, DrawnGraphicsUnder(flow.Scene, popup.Transform));
        // 45 frames run through the loading time and on into the menu. The positive count for the
        // loading panel shows that the helper does see graphics, so that the zeros mean something.
        for (int i = 0; i < 45; i++)
        {
            flow.Step();
            Assert.Equal(0, DrawnGraphicsUnder(flow.Scene, popup.Transform));
            Assert.Equal(0, DrawnGraphicsUnder(flow.Scene, pause));
            if (flow.GameManager.CurrentGameState == GameState.Loading)
                Assert.True(DrawnGraphicsUnder(flow.Scene, flow.Scene.LoadingPanel.Transform) > 0);
        }

        Assert.Equal(GameState.Menu, flow.GameManager.CurrentGameState);
        flow.Scene.MenuPanel.settingsButton!.Click();
        flow.Step();
        Assert.True(DrawnGraphicsUnder(flow.Scene, popup.Transform) > 0);
        Image soundIcon = popup.soundToggle!.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
        Image vibrationIcon = popup.vibrationToggle!.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
        Assert.Same(flow.Scene.Icons.SoundOff, soundIcon.Sprite);
        Assert.Same(flow.Scene.Icons.VibrationOff, vibrationIcon.Sprite);

        // The store changes under the open popup (a debug reset empties it: both read as on again).
        flow.F.Settings.DeleteAll();
        // The popup stays open here: one frame is enough for it to pick up the changed store,
        // without being reopened.
        flow.Step();
        Assert.True(popup.soundToggle.IsOn);
        Assert.True(popup.vibrationToggle.IsOn);
        Assert.Same(flow.Scene.Icons.Get(UiIcons.Sound), soundIcon.Sprite);
    }

    [Fact]
    public void TheSteeringRowStepsTheStoredSensitivityWithinItsRange()
    {
        using var flow = new Flow();
        flow.ToMenu();
        SettingsPopup popup = flow.Scene.SettingsPopup;
        flow.Scene.MenuPanel.settingsButton!.Click();
        Assert.Equal("1.00x", popup.steeringValueText!.Value);

        popup.steeringUpButton!.Click();
        Assert.Equal("1.25x", popup.steeringValueText.Value);
        Assert.Equal(1.25f, flow.F.Settings.GetFloat(PlayerPrefKeys.SteeringSensitivity, -1f));
        // Each click is worth 0.25. From 1.25 three clicks reach the upper end of 2.00, and the
        // other seven must change nothing.
        for (int i = 0; i < 10; i++)
            popup.steeringUpButton.Click();
        Assert.Equal("2.00x", popup.steeringValueText.Value);
        Assert.False(popup.steeringUpButton.Interactable);
        // Six clicks lead from 2.00 down to 0.50, and the remaining four must not go below it.
        for (int i = 0; i < 10; i++)
            popup.steeringDownButton!.Click();
        Assert.Equal("0.50x", popup.steeringValueText.Value);
        Assert.False(popup.steeringDownButton!.Interactable);
        Assert.True(popup.steeringUpButton.Interactable);

        // A hostile stored value is brought into range when the popup opens again.
        popup.closeButton!.Click();
        // NaN fails every comparison, so a plain clamp would let it through; it has to fall back
        // to 1.00. The 40 stored next is an ordinary number and ends at the nearer limit, 2.00.
        flow.F.Settings.SetFloat(PlayerPrefKeys.SteeringSensitivity, float.NaN);
        flow.Scene.MenuPanel.settingsButton.Click();
        Assert.Equal("1.00x", popup.steeringValueText.Value);
        flow.F.Settings.SetFloat(PlayerPrefKeys.SteeringSensitivity, 40f);
        popup.closeButton.Click();
        flow.Scene.MenuPanel.settingsButton.Click();
        Assert.Equal("2.00x", popup.steeringValueText.Value);
    }

    [Theory]
    [InlineData(true, "No browser could be opened. Visit https://www.vantorel.games/privacy-policy")]
    [InlineData(false, "Opening in your browser: https://www.vantorel.games/privacy-policy")]
    public void ThePrivacyButtonTellsThePlayerWhatHappened(bool browserFails, string message)
    {
        using var flow = new Flow();
        flow.F.Browser.Fails = browserFails;
        flow.ToMenu();
        flow.Scene.MenuPanel.settingsButton!.Click();
        flow.Scene.SettingsPopup.privacyPolicyButton!.Click();
        // The message names the full address in both cases, so a player whose browser stays shut
        // can still get there.
        Assert.Equal(message, flow.Scene.SettingsPopup.privacyMessageText!.Value);
    }

    [Fact]
    public void TheSuccessSunburstTurnsAtItsConfiguredSpeedWhileShown()
    {
        using var flow = new Flow();
        flow.ToMenu();
        FinishSuccessPanel success = flow.Scene.FinishSuccessPanel;
        RectTransform sun = success.chineseSun!;
        flow.Step(60);
        // A second passes with the panel hidden and the angle stays at 0. Had the sun turned
        // meanwhile, the total below would come to three seconds' worth, -45 degrees instead of
        // -30.
        Assert.Equal(0f, sun.GetWorldRotationDegrees(), 3);

        flow.Ui.ShowPanel(success);
        flow.Step(120);
        // Two seconds at the default -15 degrees a second: the renderer turns the image by this.
        Assert.Equal(2f * success.chineseSunAngularSpeed, sun.GetWorldRotationDegrees(), 1);
    }

    [Fact]
    public void PrivacyButtonOpensTheConfiguredHttpsPageOnly()
    {
        using var flow = new Flow();
        flow.ToMenu();
        SettingsPopup popup = flow.Scene.SettingsPopup;
        // The popup is still closed, so its button must do nothing even when clicked directly.
        popup.privacyPolicyButton!.Click();
        Assert.Empty(flow.F.Browser.Opened);

        flow.Scene.MenuPanel.settingsButton!.Click();
        popup.privacyPolicyButton.Click();
        Assert.Equal(new[] { "https://www.vantorel.games/privacy-policy" }, flow.F.Browser.Opened);

        // An address that is not https is refused with a warning, and the earlier page stays the
        // only one opened. The warning count of 1 also shows that the click on the closed popup
        // logged nothing.
        popup.privacyPolicyUrl = "file:///etc/passwd";
        popup.privacyPolicyButton.Click();
        Assert.Single(flow.F.Browser.Opened);
        Assert.Equal(1, flow.F.World.Logger.WarningCount);
    }

    [Fact]
    public void EscapeAndFocusLossPauseOnlyDuringPlay()
    {
        using var flow = new Flow();
        flow.ToMenu();
        PauseController pause = flow.Scene.PauseController;

        PressEscape(flow);
        Assert.False(pause.IsPaused);

        flow.Scene.MenuPanel.startButton!.Click();
        PressEscape(flow);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, flow.F.World.Time.TimeScale);
        Assert.True(flow.Scene.PausePanel.IsShown);

        flow.Scene.PausePanel.settingsButton!.Click();
        Assert.True(flow.Scene.SettingsPopup.IsShown);
        // Escape closes the topmost layer first: this press takes away the settings and leaves the
        // game paused, and only the next one resumes it.
        PressEscape(flow);
        Assert.False(flow.Scene.SettingsPopup.IsShown);
        Assert.True(pause.IsPaused);

        PressEscape(flow);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, flow.F.World.Time.TimeScale);
        Assert.False(flow.Scene.PausePanel.IsShown);

        pause.SetFocus(false);
        Assert.True(pause.IsPaused);
        // Regaining focus does not resume by itself; the player has to press the button.
        pause.SetFocus(true);
        Assert.True(pause.IsPaused);
        flow.Scene.PausePanel.resumeButton!.Click();
        Assert.Equal(1f, flow.F.World.Time.TimeScale);

        int quits = 0;
        pause.OnQuitRequested += () => quits++;
        pause.Pause();
        // The quit button only leads to the confirmation; the event is raised by the second
        // button.
        flow.Scene.PausePanel.quitButton!.Click();
        Assert.Equal(0, quits);
        flow.Scene.PausePanel.confirmQuitButton!.Click();
        Assert.Equal(1, quits);
    }

    [Fact]
    public void TapOutsideTheUiStartsButATapOnAButtonDoesNot()
    {
        using var flow = new Flow();
        flow.ToMenu();
        World w = flow.F.World;
        // The settings button sits in the top-left corner.
        Canvas canvas = flow.Scene.Canvas;
        // The button's rectangle is in canvas units while the pointer works in screen units, so it
        // is converted before its centre is tapped.
        Bowline.Engine.UI.Rect settings = canvas.CanvasToScreen(flow.Scene.MenuPanel.settingsButton!.GetComponent<Image>()!.RectTransform.GetWorldRect());
        // Press and release each get a frame of their own, as in a real tap, and the state is
        // checked only after both.
        w.Input.SetPointer(settings.Center, true);
        w.Step(1f / 60f);
        w.Input.SetPointer(settings.Center, false);
        w.Step(1f / 60f);
        Assert.Equal(GameState.Menu, flow.GameManager.CurrentGameState);
        Assert.True(flow.Scene.SettingsPopup.IsShown);
        flow.Scene.SettingsPopup.closeButton!.Click();

        w.Input.SetPointer(new System.Numerics.Vector2(w.Screen.Width * 0.5f, w.Screen.Height * 0.6f), true);
        // Play starts on the press itself, without waiting for the release.
        w.Step(1f / 60f);
        Assert.Equal(GameState.Gameplay, flow.GameManager.CurrentGameState);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that the next call counts as a
    /// new press. Frames go on being processed at a time scale of 0, which lets Escape end a pause
    /// as well.
    /// </summary>
    private static void PressEscape(Flow flow)
    {
        flow.F.World.Input.SetKey(Key.Escape, true);
        flow.Step();
        flow.F.World.Input.SetKey(Key.Escape, false);
        flow.Step();
    }
}
