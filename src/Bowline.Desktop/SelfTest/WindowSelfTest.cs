/*
 * Puts a fixed scene through the real window host and judges it by pixels read back from the
 * screen, so rendering, UI layout and pad input are tested together. Run builds the world, then
 * hands the host two callbacks: one counts frames and taps the pad, the other inspects the last
 * frame drawn. The building and inspecting halves share colours, sizes and a 720-unit-high canvas,
 * so a change to the scene usually needs a matching change in the checks. All verdicts gather in
 * one Findings object, which is written as JSON whether or not the window opened.
 */
using System.Numerics;
using System.Text.Json;
using Bowline.Desktop.Hosting;
using Bowline.Desktop.Input;
using Bowline.Engine;
using Bowline.Engine.Input;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Engine.UI;
using Bowline.Game.Composition;
using Bowline.Game.Presentation;
using Raylib_cs;
using EngineCamera = Bowline.Engine.Rendering.Camera;
using EngineColor = Bowline.Engine.Mathematics.Color;
using EngineImage = Bowline.Engine.UI.Image;
using Material = Bowline.Engine.Rendering.Material;
using RlImage = Raylib_cs.Image;

namespace Bowline.Desktop.SelfTest;

/// <summary>
/// Draws a known scene in a real window for a few frames, reads the last frame back and checks
/// it: the red box in the middle is red, the game's right is the screen's right, the corner panel
/// has its colour and the text panel holds text. A virtual pad, fed after the window's own input,
/// presses A: the button in the bottom-left corner takes the focus, shows the focus ring and is
/// clicked. The findings go to a JSON file (and the frame to a PNG beside it) for the test that
/// launched this process.
/// </summary>
public static class WindowSelfTest
{
    /// <summary>
    /// Must stay above PadPressFrame, with frames to spare for the tap to become focus, a click and
    /// a visible ring before the last frame is read.
    /// </summary>
    public const int Frames = 8;
    public static readonly EngineColor PanelColor = new(0.1f, 0.8f, 0.3f);
    public static readonly EngineColor TextPanelColor = new(0.05f, 0.05f, 0.1f);

    /// <summary>The frame whose input carries the virtual pad's A.</summary>
    public const int PadPressFrame = 2;

    /// <summary>
    /// In canvas units. BuildPadTarget draws the ring with it and InspectPad uses half of it to
    /// find the middle of the band, so both follow a change here.
    /// </summary>
    private const float RingWidth = 12f;

    /// <summary>
    /// Returns 0 when every check passed, 1 when the window ran but a check failed, and 3 when the
    /// host could not run; the JSON is written in all three cases.
    /// </summary>
    public static int Run(string jsonPath)
    {
        var world = new World(1);
        Build(world, out EngineCamera camera, out Vector3 rightSpherePosition, out RectTransform textPanel);
        Button padTarget = BuildPadTarget(world);
        int clicks = 0;
        padTarget.OnClick += () => clicks++;
        var pad = new VirtualPad(new RaylibInputSource());
        var host = new WindowHost();
        var options = new WindowOptions { Width = 1280, Height = 720, Audio = false, ScreenshotPath = Path.ChangeExtension(jsonPath, ".png") };
        var result = new Findings();
        // Multisampling asked for, as the game does: a CPU rasteriser must still get a window without it.
        host.OnLastFrameDrawn = () =>
        {
            // Inspect assigns Passed and InspectPad only narrows it with &=, so swapping the two
            // would discard the pad's verdict.
            Inspect(world, camera, rightSpherePosition, textPanel, result);
            InspectPad(world, padTarget, clicks, result);
        };
        int frames = 0;
        // Each call counts one frame, so the host must ask exactly once per frame: the second call
        // queues the tap and the eighth ends the run.
        bool Done()
        {
            if (++frames == PadPressFrame)
                pad.Tap(PadButton.South);
            return frames >= Frames;
        }

        if (!host.Run(new FrameDriver(world, pad), options, Done))
        {
            // The findings still hold their defaults for anything not inspected, so a reader
            // should look at "opened" before the other values.
            Write(jsonPath, result, host.FailureReason);
            return 3;
        }

        result.Renderer = host.Renderer;
        result.Samples = host.Samples;
        // Only a software renderer is held to this: it must report at most one sample, while other
        // renderers pass with any count.
        result.SoftwareSingleSampled = !GlInfo.IsSoftware(host.Renderer) || host.Samples <= 1;
        result.Passed &= result.SoftwareSingleSampled;
        Write(jsonPath, result, null);
        return result.Passed ? 0 : 1;
    }

    /// <summary>
    /// Has to run before BuildPadTarget, which looks up the canvas created here.
    /// </summary>
    private static void Build(World world, out EngineCamera camera, out Vector3 rightSphere, out RectTransform textPanel)
    {
        using World.Scope scope = world.MakeCurrent();
        GameObject camGo = world.CreateGameObject("Camera");
        camGo.Transform.Position = new Vector3(0f, 0f, -6f);
        camera = camGo.AddComponent<EngineCamera>();
        camera.FieldOfView = 50f;
        camera.SkyGradient = true;

        GameObject sun = world.CreateGameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(new Vector3(20f, 10f, 0f));
        sun.AddComponent<Light>();

        GameObject box = world.CreateGameObject("RedBox");
        box.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        MeshRenderer r = box.AddComponent<MeshRenderer>();
        r.Primitive = PrimitiveType.Cube;
        r.Material = new Material("Red", EngineColor.Red);

        // Well clear of the box, which spans -1 to 1 in x, and with nothing at -3.2, so a mirrored
        // picture shows up as green on the wrong side.
        rightSphere = new Vector3(3.2f, 0f, 0f);
        GameObject sphere = world.CreateGameObject("RightSphere");
        sphere.Transform.Position = rightSphere;
        MeshRenderer s = sphere.AddComponent<MeshRenderer>();
        s.Primitive = PrimitiveType.Sphere;
        s.Material = new Material("Green", EngineColor.Green);

        GameObject canvasGo = world.CreateGameObject("Canvas");
        Canvas canvas = canvasGo.AddComponent<Canvas>();
        // The 720 here is the divisor of k in both inspections; change them together.
        canvas.ReferenceResolution = new Vector2(1280f, 720f);

        GameObject panel = world.CreateGameObject("CornerPanel", canvasGo.Transform);
        RectTransform prt = panel.AddComponent<RectTransform>();
        // Canvas y points up, so (0, 1) is the top left corner, where Inspect reads its panel
        // pixel.
        prt.SetAnchors(new Vector2(0f, 1f));
        prt.Pivot = new Vector2(0f, 1f);
        prt.SizeDelta = new Vector2(200f, 120f);
        panel.AddComponent<EngineImage>().Color = PanelColor;

        GameObject textBack = world.CreateGameObject("TextPanel", canvasGo.Transform);
        textPanel = textBack.AddComponent<RectTransform>();
        textPanel.SetAnchors(new Vector2(1f, 0f));
        textPanel.Pivot = new Vector2(1f, 0f);
        textPanel.SizeDelta = new Vector2(420f, 140f);
        textBack.AddComponent<EngineImage>().Color = TextPanelColor;
        GameObject label = world.CreateGameObject("Label", textBack.Transform);
        label.AddComponent<RectTransform>().Stretch();
        Text t = label.AddComponent<Text>();
        t.Value = "Bowline 42";
        t.FontSize = 72f;
        t.Color = EngineColor.White;
    }

    /// <summary>A dark corner with one button, the event system and the pad navigator with its ring, as the game has them.</summary>
    private static Button BuildPadTarget(World world)
    {
        using World.Scope scope = world.MakeCurrent();
        Canvas canvas = world.FindFirstComponent<Canvas>()!;
        Bowline.Engine.Transform root = canvas.Transform;
        EngineImage back = UiFactory.Image(root, "PadCorner", Vector2.Zero, new Vector2(220f, 130f), new Vector2(440f, 260f), TextPanelColor);
        back.RaycastTarget = true;
        Button button = UiFactory.Button(root, "PadButton", "OK", Vector2.Zero, new Vector2(220f, 130f), new Vector2(240f, 100f), GameColors.UiButton, null, 48f);
        RectTransform layer = UiFactory.Stretch(root, "FocusLayer");
        // The layer stretches over the whole canvas, button included, so it must let raycasts
        // through.
        layer.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // White would fail RingDrawn, which wants blue under 0.4: the check passes only if the
        // ring is recoloured as well as shown during the run.
        EngineImage ring = UiFactory.Image(layer.Transform, "FocusRing", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), EngineColor.White);
        ring.OutlineOnly = true;
        ring.OutlineWidth = RingWidth;
        ring.GameObject.SetActive(false);
        PadNavigator navigator = world.CreateGameObject("PadNavigator").AddComponent<PadNavigator>();
        navigator.eventSystem = world.CreateGameObject("EventSystem").AddComponent<EventSystem>();
        navigator.focusRing = ring;
        return button;
    }

    /// <summary>
    /// Exactly one click is required, so a tap that fires twice fails just as one that is lost.
    /// </summary>
    private static void InspectPad(World world, Button target, int clicks, Findings f)
    {
        RlImage image = Raylib.LoadImageFromScreen();
        try
        {
            using World.Scope scope = world.MakeCurrent();
            f.PadClicks = clicks;
            f.PadFocused = target.IsSelected;
            // Left of the button, half way up: the middle of the ring's band (drawn outwards from
            // the padded rect), over the dark corner.
            float k = world.Screen.Height / 720f;
            Bowline.Engine.UI.Rect rect = target.GetComponent<RectTransform>()!.GetWorldRect();
            // Canvas units times k give pixels, and y is flipped because image rows count from the
            // top: a centre at y 130 on a 720-pixel-high screen is row 590.
            int x = (int)((rect.X - PadNavigator.RingPadding - RingWidth / 2f) * k), y = image.Height - (int)(rect.Center.Y * k);
            f.Ring = Sample(image, x, y);
            f.RingDrawn = f.Ring.R > 0.6f && f.Ring.G > 0.5f && f.Ring.B < 0.4f;
            f.Passed &= f.PadClicks == 1 && f.PadFocused && f.RingDrawn;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Inspect(World world, EngineCamera camera, Vector3 rightSphere, RectTransform textPanel, Findings f)
    {
        RlImage image = Raylib.LoadImageFromScreen();
        try
        {
            f.Width = image.Width;
            f.Height = image.Height;
            f.Center = Sample(image, image.Width / 2, image.Height / 2);
            f.CenterIsRed = f.Center.R > 0.45f && f.Center.G < 0.2f && f.Center.B < 0.2f;

            // Image rows start at the top, so this point lies inside the 200 by 120 corner panel.
            f.Panel = Sample(image, 20, 20);
            // Four byte steps per channel are allowed, because the colour does not fall on whole
            // bytes: 0.1 is 25.5 of 255, so an exact comparison would fail.
            f.PanelMatches = Close(f.Panel, PanelColor, 4f / 255f);

            Vector3 sp = camera.WorldToScreenPoint(rightSphere, image.Width, image.Height);
            int sx = (int)sp.X, sy = image.Height - 1 - (int)sp.Y;
            EngineColor atSphere = Sample(image, sx, sy);
            // The same row reflected about the middle: in a 1280-pixel-wide image, column 900
            // pairs with 379.
            EngineColor mirrored = Sample(image, image.Width - 1 - sx, sy);
            f.RightSphere = atSphere;
            f.RightIsRight = sx > image.Width / 2 && IsGreen(atSphere) && !IsGreen(mirrored);

            using World.Scope scope = world.MakeCurrent();
            float k = world.Screen.Height / 720f;
            Bowline.Engine.UI.Rect rect = textPanel.GetWorldRect();
            // The flip swaps the edges: YMax gives the top row y0 and Y the bottom row y1. At
            // 1280x720 the text panel covers columns 860 to 1280 and rows 580 to 720.
            int x0 = (int)(rect.X * k), x1 = (int)(rect.XMax * k), y0 = image.Height - (int)(rect.YMax * k), y1 = image.Height - (int)(rect.Y * k);
            int bright = 0, total = 0;
            // Two pixels are left out on each side to keep blended edges out of the count, and the
            // bounds are clamped to the image. At 1280x720 that leaves 416 x 136 = 56576 pixels.
            for (int y = Math.Max(0, y0 + 2); y < Math.Min(image.Height, y1 - 2); y++)
            {
                for (int x = Math.Max(0, x0 + 2); x < Math.Min(image.Width, x1 - 2); x++)
                {
                    EngineColor c = Sample(image, x, y);
                    total++;
                    if (c.R > 0.7f && c.G > 0.7f && c.B > 0.7f)
                        bright++;
                }
            }

            f.TextAreaPixels = total;
            f.TextPixels = bright;
            // The lower bound rejects a panel without text, the upper one a panel filled with
            // white. Of 56576 pixels, between 1132 and 33945 must be bright.
            f.TextDrawn = total > 0 && bright > total * 0.02f && bright < total * 0.6f;
            f.Passed = f.CenterIsRed && f.PanelMatches && f.TextDrawn && f.RightIsRight;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The green limit is far below 1 because the scene's light shades the sphere.
    /// </summary>
    private static bool IsGreen(EngineColor c) => c.G > 0.35f && c.R < 0.2f && c.B < 0.2f;

    /// <summary>
    /// Compares channel by channel, limit included; alpha is ignored.
    /// </summary>
    private static bool Close(EngineColor a, EngineColor b, float tolerance) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// A point outside the image reads the nearest edge pixel, so a wrong position shows up as a
    /// wrong colour instead of an out-of-range read.
    /// </summary>
    private static EngineColor Sample(RlImage image, int x, int y)
    {
        x = Math.Clamp(x, 0, image.Width - 1);
        y = Math.Clamp(y, 0, image.Height - 1);
        Raylib_cs.Color c = Raylib.GetImageColor(image, x, y);
        return EngineColor.FromBytes(c.R, c.G, c.B, c.A);
    }

    private static void Write(string path, Findings f, string? failure)
    {
        // Made absolute first, so that a bare file name also yields a directory to create.
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using FileStream stream = File.Create(full);
        // Declared after the stream and so disposed before it, which flushes the JSON while the
        // file is still open.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteBoolean("opened", failure == null);
        if (failure != null)
            w.WriteString("failure", failure);
        w.WriteNumber("width", f.Width);
        w.WriteNumber("height", f.Height);
        WriteColor(w, "center", f.Center);
        w.WriteBoolean("centerIsRed", f.CenterIsRed);
        WriteColor(w, "panel", f.Panel);
        w.WriteBoolean("panelMatches", f.PanelMatches);
        WriteColor(w, "rightSphere", f.RightSphere);
        w.WriteBoolean("rightIsRight", f.RightIsRight);
        w.WriteNumber("textPixels", f.TextPixels);
        w.WriteNumber("textAreaPixels", f.TextAreaPixels);
        w.WriteBoolean("textDrawn", f.TextDrawn);
        w.WriteNumber("padClicks", f.PadClicks);
        w.WriteBoolean("padFocused", f.PadFocused);
        WriteColor(w, "ring", f.Ring);
        w.WriteBoolean("ringDrawn", f.RingDrawn);
        if (f.Renderer != null)
            w.WriteString("renderer", f.Renderer);
        w.WriteNumber("samples", f.Samples);
        w.WriteBoolean("softwareSingleSampled", f.SoftwareSingleSampled);
        w.WriteBoolean("passed", f.Passed);
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes red, green and blue as whole numbers from 0 to 255, so 0.8 becomes 204; alpha is left
    /// out.
    /// </summary>
    private static void WriteColor(Utf8JsonWriter w, string name, EngineColor c)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(MathF.Round(c.R * 255f));
        w.WriteNumberValue(MathF.Round(c.G * 255f));
        w.WriteNumberValue(MathF.Round(c.B * 255f));
        w.WriteEndArray();
    }

    /// <summary>
    /// Passed starts false and is set true only by Inspect, so a run whose last frame was never
    /// inspected cannot pass.
    /// </summary>
    private sealed class Findings
    {
        public int Width, Height, TextPixels, TextAreaPixels, PadClicks;
        public EngineColor Center, Panel, RightSphere, Ring;
        /// <summary>
        /// Stays -1 in the JSON when the host did not run, which tells that apart from a reported
        /// count.
        /// </summary>
        public int Samples = -1;
        public string? Renderer;
        public bool CenterIsRed, PanelMatches, RightIsRight, TextDrawn, PadFocused, RingDrawn, SoftwareSingleSampled, Passed;
    }
}
