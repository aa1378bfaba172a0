/*
 * Builds the whole game in memory, brings it to eight screens in turn and checks each at every
 * window size and text scale. Two frame drivers share one world: the one with the autopilot moves
 * the game between states, the still one runs frames while a screen is examined. Check sets the
 * sizes and calls CheckScreen, which gathers boxes for pair comparison and containers for the
 * stay-inside test. Faults are collected as text and asserted once at the end, so one run reports
 * them from all screens.
 */
using Bowline.Desktop.UI;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.UI;
using Bowline.Game.Autoplay;
using Bowline.Game.Composition;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Desktop.Tests.UI;

/// <summary>
/// Every screen (menu, play, success, settings, accessibility, controls, pause and the quit
/// question) at every offered text size and at 1280x800, 1280x720 and 800x600: the ink of each text
/// and the face of each button, laid out as the renderer lays them out, overlaps nothing else on
/// its screen, and every text stays inside its window (or the screen) and its own button.
/// </summary>
public sealed class NoOverlapAtAnyTextSizeTests
{
    private static readonly (int W, int H)[] WindowSizes = { (1280, 800), (1280, 720), (800, 600) };

    /// <summary>
    /// About as wide as the game's bold font: capitals and digits 0.68-0.77 of the size, lower case
    /// and spaces mostly under 0.62; each is taken at the top of its range.
    /// </summary>
    private sealed class BoldFont : ITextMeasurer
    {
        /// <summary>
        /// At size 10 an 'a' or a space is 6.2 wide and an 'A', a digit or any other character 7.7.
        /// </summary>
        public float Advance(int codepoint, float size) => size * (codepoint is >= 'a' and <= 'z' or ' ' ? 0.62f : 0.77f);

        public float Measure(string text, int start, int length, float size)
        {
            float w = 0f;
            for (int i = start; i < start + length; i++)
                w += Advance(text[i], size);
            return w;
        }
    }

    /// <summary>
    /// Owner decides which pairs are exempt because one sits on the other; IsText serves the check
    /// that a screen really shows something.
    /// </summary>
    private readonly record struct Box(string Name, Rect Rect, Transform Owner, bool IsText);

    [Fact]
    public void NoTextOrButtonOverlapsAnotherOnAnyScreenAtAnyTextSizeOrWindowSize()
    {
        // Rethrow lets an exception in a game callback fail the test instead of leaving a
        // half-built screen to be measured.
        using var world = new World(1, new Logger(null)) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        world.Screen.Width = 1280;
        world.Screen.Height = 800;
        ComposedGame game = GameComposition.Build(world, GameComposition.Load(System.IO.Path.Combine(AppContext.BaseDirectory, "content")), PlatformServices.InMemory(world.Logger));
        // The autopilot plays between the screens; a still driver holds each screen while it is looked at.
        var player = new FrameDriver(world, null, new Autopilot());
        var driver = new FrameDriver(world, null, null);
        PresentationScene ui = game.Presentation;
        Transform hud = Find(ui.Canvas.Transform, "LevelHUD");
        var faults = new List<string>();
        int screens = 0;

        void RunUntil(GameState state)
        {
            // The limit of 14400 frames, four minutes at 60 a second, turns a game that never
            // arrives into a failed assertion rather than a hang.
            for (int i = 0; i < 60 * 240 && game.GameManager.CurrentGameState != state; i++)
                player.RunFrame();
            Assert.Equal(state, game.GameManager.CurrentGameState);
            // These 90 frames use the still driver, so panels can settle without the autopilot
            // moving on from the screen.
            for (int i = 0; i < 90; i++)
                driver.RunFrame();
        }

        void Check(string screen, params Transform[] roots)
        {
            foreach ((int w, int h) in WindowSizes)
            {
                foreach (float size in AccessibilitySettings.TextScales)
                {
                    world.Screen.Width = w;
                    world.Screen.Height = h;
                    AccessibilitySettings.Of(world).TextScale = size;
                    // CheckScreen reads the scale, size and text scale that the canvas holds, so
                    // frames have to run after the settings change and before anything is
                    // measured.
                    driver.RunFrame();
                    driver.RunFrame();
                    CheckScreen($"{screen} {w}x{h} text {size:0.00}x", ui.Canvas, roots, faults);
                    screens++;
                }
            }

            // Back to the starting size and scale, so the next screen is opened and played under
            // the same conditions whatever was checked before.
            AccessibilitySettings.Of(world).TextScale = 1f;
            world.Screen.Width = 1280;
            world.Screen.Height = 800;
            driver.RunFrame();
        }

        // The menu is reached without the autopilot, which could otherwise start a level before
        // the menu has been checked.
        for (int i = 0; i < 60 * 20 && game.GameManager.CurrentGameState != GameState.Menu; i++)
            driver.RunFrame();
        for (int i = 0; i < 90; i++)
            driver.RunFrame();
        Assert.Equal(GameState.Menu, game.GameManager.CurrentGameState);
        Check("menu", ui.MenuPanel.Transform, hud);
        ui.SettingsPopup.ShowPanel();
        Check("settings", ui.SettingsPopup.Transform);
        // Settings stays open beneath the accessibility and controls popups. Only the popup on top
        // is passed as a root, so what lies under it is not counted as an overlap.
        ui.AccessibilityPopup.ShowPanel();
        Check("accessibility", ui.AccessibilityPopup.Transform);
        ui.AccessibilityPopup.HidePanel();
        ui.ControlsPopup.ShowPanel();
        Check("controls", ui.ControlsPopup.Transform);
        ui.ControlsPopup.HidePanel();
        ui.SettingsPopup.HidePanel();

        RunUntil(GameState.Gameplay);
        Check("play", ui.GameplayPanel.Transform, hud);
        ui.PauseController.Pause();
        Check("pause", ui.PausePanel.Transform);
        // The quit question is part of the pause panel, so the same root is checked again in its
        // other state. Both the question and the pause are undone before the autopilot plays on.
        ui.PausePanel.SetConfirmingQuit(true);
        Check("quit question", ui.PausePanel.Transform);
        ui.PausePanel.SetConfirmingQuit(false);
        ui.PauseController.Resume();

        RunUntil(GameState.FinishSuccess);
        Check("success", ui.FinishSuccessPanel.Transform, hud);

        // Eight calls of Check, each with every window size and text scale; a screen added above
        // must raise the 8.
        Assert.Equal(8 * WindowSizes.Length * AccessibilitySettings.TextScales.Length, screens);
        // The count includes repeats, while the list drops them and stops at 60 lines.
        Assert.True(faults.Count == 0, $"{faults.Count} overlaps:\n" + string.Join("\n", faults.Distinct().Take(60)));
    }

    /// <summary>
    /// Works in canvas units throughout: the layout is done in pixels and divided by the scale
    /// afterwards, so ink can be compared with world rectangles. Adds to faults and asserts nothing
    /// itself.
    /// </summary>
    private static void CheckScreen(string screen, Canvas canvas, Transform[] roots, List<string> faults)
    {
        float scale = canvas.ScaleFactor;
        var boxes = new List<Box>();
        var containers = new List<(Text? Text, Rect Ink, Rect Within, string Name)>();
        var layout = new TextLayout();
        var measurer = new BoldFont();
        Rect screenRect = new(0f, 0f, canvas.CanvasSize.X, canvas.CanvasSize.Y);
        foreach (Transform root in roots)
        {
            var texts = new List<Text>();
            root.GameObject.GetComponentsInChildren(texts);
            foreach (Text text in texts)
            {
                // An empty text has no ink, and a hidden one cannot be in the way.
                if (text.Value.Length == 0 || !Visible(text))
                    continue;
                Rect rect = text.RectTransform.GetWorldRect();
                // The text's own world scale counts too, so a label inside an enlarged or shrunken
                // parent is laid out at the size it is drawn.
                float pixelScale = scale * MathF.Abs(text.RectTransform.GetWorldScale().Y);
                UiRenderer.LayOut(text, measurer, rect.Width * scale, rect.Height * scale, text.FontSize * pixelScale * canvas.TextScale, pixelScale, canvas.TextScale, layout);
                // Ink size rather than the text's rectangle, which may be far larger than the
                // words in it or smaller than what spills out.
                float w = layout.Width / scale, hgt = layout.Height / scale;
                float x = rect.X + (rect.Width - w) * text.Alignment.Horizontal();
                // Y grows upwards, and the free height is split by the vertical alignment. With a
                // box 100 high, ink 40 high and a factor of 0.5, the top lies 30 below the box's
                // top and the ink's bottom 30 above its bottom.
                float top = rect.Y + rect.Height - (rect.Height - hgt) * (1f - text.Alignment.Vertical());
                var ink = new Rect(x, top - hgt, w, hgt);
                boxes.Add(new Box(PathOf(text.Transform) + $" '{text.Value}'", ink, text.Transform, true));
                // The nearest ancestor named "Window" is the limit; a text with none may use the
                // whole canvas.
                Transform? window = Ancestor(text.Transform, "Window");
                containers.Add((text, ink, window?.GameObject.GetComponent<RectTransform>()!.GetWorldRect() ?? screenRect, PathOf(text.Transform)));
                // A prompt's glyph sits in its badge, which rides its button's corner.
                ButtonPrompt? prompt = AncestorPrompt(text.Transform);
                // The prompt is tested before the button because a glyph can have both as
                // ancestors, and a badge on the corner may reach past the button's face.
                Button? button = AncestorButton(text.Transform);
                if (prompt != null)
                    containers.Add((text, ink, prompt.GetComponent<RectTransform>()!.GetWorldRect(), PathOf(text.Transform) + " in its badge"));
                else if (button != null)
                    containers.Add((text, ink, button.GetComponent<RectTransform>()!.GetWorldRect(), PathOf(text.Transform) + " in its button"));
            }

            var selectables = new List<Selectable>();
            root.GameObject.GetComponentsInChildren(selectables);
            foreach (Selectable s in selectables)
            {
                if (Visible(s))
                    boxes.Add(new Box(PathOf(s.Transform), s.GetComponent<RectTransform>()!.GetWorldRect(), s.Transform, false));
            }

            // A button's icon is as much in the way of a grown label as another button.
            var images = new List<Image>();
            root.GameObject.GetComponentsInChildren(images);
            foreach (Image image in images)
            {
                // The ancestor rule below exempts an icon from its own button, but not from the
                // label beside it, which is the pair this box is here to catch.
                if (image.GameObject.Name == "Icon" && image.Sprite != null && AncestorButton(image.Transform) != null && Visible(image))
                    boxes.Add(new Box(PathOf(image.Transform), image.RectTransform.GetWorldRect(), image.Transform, false));
            }

            var prompts = new List<ButtonPrompt>();
            root.GameObject.GetComponentsInChildren(prompts);
            foreach (ButtonPrompt p in prompts)
            {
                if (!Visible(p))
                    continue;
                Rect badge = p.GetComponent<RectTransform>()!.GetWorldRect();
                // The badge is both an obstacle for other boxes and something that must itself
                // stay inside the window.
                boxes.Add(new Box(PathOf(p.Transform), badge, p.Transform, false));
                Transform? window = Ancestor(p.Transform, "Window");
                containers.Add((null, badge, window?.GameObject.GetComponent<RectTransform>()!.GetWorldRect() ?? screenRect, PathOf(p.Transform)));
            }
        }

        // A screen that shows almost nothing was not opened: that is a fault of its own, not a pass.
        if (boxes.Count(b => b.IsText) < 2 || !boxes.Any(b => !b.IsText))
            faults.Add($"{screen}: only {boxes.Count} texts and buttons are visible");

        // One canvas unit of tolerance, for overlaps and for leaving a container alike, so
        // rounding and touching edges are not faults.
        const float slack = 1f;
        for (int i = 0; i < boxes.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a box with itself.
            for (int j = i + 1; j < boxes.Count; j++)
            {
                Box a = boxes[i], b = boxes[j];
                // A label on its own button or badge is where it belongs.
                if (IsAncestorOf(a.Owner, b.Owner) || IsAncestorOf(b.Owner, a.Owner))
                    continue;
                if (Overlap(a.Rect, b.Rect) > slack)
                    faults.Add($"{screen}: {a.Name} overlaps {b.Name}");
            }
        }

        foreach ((Text? _, Rect ink, Rect within, string name) in containers)
        {
            // All four edges are tested. The word in the message comes from the ending given to
            // the name when the container was added, so those endings and this choice must change
            // together.
            if (ink.X < within.X - slack || ink.Y < within.Y - slack || ink.X + ink.Width > within.X + within.Width + slack || ink.Y + ink.Height > within.Y + within.Height + slack)
                faults.Add($"{screen}: {name} leaves its {(name.EndsWith("button", StringComparison.Ordinal) ? "button" : name.EndsWith("badge", StringComparison.Ordinal) ? "badge" : "panel")}");
        }
    }

    /// <summary>
    /// Gives the depth of the overlap, the smaller of its width and height, or 0 when the boxes are
    /// apart. Boxes spanning x 0-10 and 8-20 on the same 5-high row give min(2, 5) = 2. Both sides
    /// must be positive, since a gap comes out negative.
    /// </summary>
    private static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? MathF.Min(w, h) : 0f;
    }

    /// <summary>
    /// Being active is not enough: a group faded to 0.01 or less on the component's own object or
    /// any ancestor hides it too.
    /// </summary>
    private static bool Visible(Component c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            CanvasGroup? group = t.GameObject.GetComponent<CanvasGroup>();
            if (group != null && group.Alpha <= 0.01f)
                return false;
        }

        return c.GameObject.ActiveInHierarchy;
    }

    /// <summary>
    /// The walk starts at the parent, so a transform is not its own ancestor.
    /// </summary>
    private static bool IsAncestorOf(Transform a, Transform b)
    {
        for (Transform? t = b.Parent; t != null; t = t.Parent)
        {
            if (t == a)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Returns the nearest match above t, not t itself, or null when the top is reached.
    /// </summary>
    private static Transform? Ancestor(Transform t, string name)
    {
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            if (p.GameObject.Name == name)
                return p;
        }

        return null;
    }

    private static ButtonPrompt? AncestorPrompt(Transform t)
    {
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            ButtonPrompt? b = p.GameObject.GetComponent<ButtonPrompt>();
            if (b != null)
                return b;
        }

        return null;
    }

    private static Button? AncestorButton(Transform t)
    {
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            Button? b = p.GameObject.GetComponent<Button>();
            if (b != null)
                return b;
        }

        return null;
    }

    /// <summary>
    /// Looks at direct children only and throws when there is none, so a renamed HUD fails here and
    /// not as an unchecked screen.
    /// </summary>
    private static Transform Find(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i).GameObject.Name == name)
                return root.GetChild(i);
        }

        throw new InvalidOperationException(name + " not found");
    }

    /// <summary>
    /// Stops before the topmost transform, whose name would be the same in every message:
    /// Canvas/Menu/Title gives "Menu/Title".
    /// </summary>
    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (Transform? p = t; p != null && p.Parent != null; p = p.Parent)
            names.Insert(0, p.GameObject.Name);
        return string.Join("/", names);
    }
}
