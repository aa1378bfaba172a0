using System.Diagnostics;
using Bowline.Desktop.Audio;
using Bowline.Desktop.Rendering;
using Bowline.Desktop.UI;
using Bowline.Engine;
using Bowline.Engine.Audio;
using Bowline.Engine.Logging;
using Bowline.Game.Composition;
using Raylib_cs;

namespace Bowline.Desktop.Hosting;

/// <summary>
/// Runs a world in a native window: each frame the frame driver samples the input and steps the
/// world with the measured frame time (the game clock clamps stalls), then this draws the scene
/// and the UI and hands the drawing time to the driver's recorder. It toggles fullscreen on F11,
/// saves the last frame when asked, and closes everything it opened.
/// </summary>
public sealed class WindowHost
{
    public int FramesRun { get; private set; }

    /// <summary>Why the window could not run, when <see cref="Run"/> returned false.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>The saved screenshot's full path, when one was written.</summary>
    public string? ScreenshotWritten { get; private set; }

    /// <summary>Painters for code-drawn sprites; register the game's icons here before <see cref="Run"/>.</summary>
    public SpriteIconRegistry Icons { get; } = SpriteIconRegistry.CreateDefault();

    /// <summary>Called with the open window's last frame still in the back buffer, before it is shown (tests read pixels here).</summary>
    public Action? OnLastFrameDrawn { get; set; }

    /// <summary>Drawn over the UI each frame with the window's font and size (--watch's messages).</summary>
    public Action<GameFont, int, int>? Overlay { get; set; }

    /// <summary>The OpenGL renderer the window got (null where it cannot be asked).</summary>
    public string? Renderer { get; private set; }

    /// <summary>Samples per pixel of the window's framebuffer (0 without multisampling; -1 where it cannot be asked).</summary>
    public int Samples { get; private set; } = -1;

    /// <summary>
    /// Warnings and errors the window itself logged (no sound device, no font, a shader or a
    /// screenshot that failed): facts of this machine, not of the run, so a run's summary leaves them out.
    /// </summary>
    public int HostWarnings { get; private set; }

    public int HostErrors { get; private set; }

    /// <summary>The audio output while running (silent when there is no device).</summary>
    public RaylibAudioOutput? Audio { get; private set; }

    /// <summary>Whether this machine names a display a window could open on (the window library speaks X11 only).</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    }

    /// <summary>
    /// Opens the window and runs the driver's frames until the window is closed, the game asks to
    /// quit, or <paramref name="shouldStop"/> (asked after each frame) says so. Returns false with
    /// <see cref="FailureReason"/> when no window could be opened. The <paramref name="integration"/>
    /// carries focus, cursor and quit between the window and the game; null for a bare world.
    /// </summary>
    public bool Run(FrameDriver driver, WindowOptions options, Func<bool> shouldStop, WindowIntegration? integration = null)
    {
        World world = driver.World;
        // The window library crashes on a display it cannot use; find out first.
        string? problem = options.Preflight != null ? options.Preflight.GetAwaiter().GetResult() : WindowPreflight.Check();
        if (problem != null)
        {
            FailureReason = problem;
            return false;
        }

        // Raylib prints to standard output, whose last line belongs to the run's summary.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Without multisampling first: Raylib keeps every config flag once set, so a window opened
        // with it could not be reopened without. Only a GPU gets it: on a CPU rasteriser four
        // samples per pixel cost most of the frame, and their resolve a full-screen pass more.
        if (!Open(options, false))
        {
            FailureReason = "the window could not be opened (no usable OpenGL 3.3 display)";
            return false;
        }

        Renderer = GlInfo.Renderer();
        if (options.Msaa && !GlInfo.IsSoftware(Renderer))
        {
            Raylib.CloseWindow();
            // An X server may reset when its last client leaves; give it a moment before reconnecting.
            bool reopened = false;
            for (int attempt = 0; attempt < 20 && !reopened; attempt++)
            {
                Thread.Sleep(50);
                reopened = Open(options, true);
            }

            if (!reopened)
            {
                FailureReason = "the window could not be opened again with multisampling";
                return false;
            }

            Renderer = GlInfo.Renderer();
        }

        Samples = GlInfo.Samples();
        world.Logger.Note($"OpenGL renderer: {Renderer ?? "unknown"}, {Samples} samples a pixel");

        using World.Scope scope = world.MakeCurrent();
        GameFont? font = null;
        SceneRenderer? scene = null;
        UiRenderer? ui = null;
        ShadedFragmentCounter? fragments = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            WindowIcon.Apply();
            Raylib.SetWindowMinSize(320, 240);
            FitToMonitor(options.Width, options.Height);
            int targetFps = world.Screen.TargetFrameRate > 0 ? world.Screen.TargetFrameRate : 60;
            // Raylib's own limiter waits a period after each frame ends, so every late frame is a
            // frame lost; the pacer keeps a timeline instead.
            Raylib.SetTargetFPS(0);
            _pacer.TargetFps = targetFps;
            if (options.Fullscreen)
                ToggleFullscreen();

            int warnings = world.Logger.WarningCount, errors = world.Logger.ErrorCount;
            Audio = options.Audio ? RaylibAudioOutput.Open() : RaylibAudioOutput.Silent();
            world.SetService<IAudioOutput>(Audio);
            font = GameFont.Load(options.FontPath);
            scene = new SceneRenderer(font);
            ui = new UiRenderer(font, Icons);
            fragments = ShadedFragmentCounter.FromEnvironment(Console.Error);
            PassCounter.StartFromEnvironment(Console.Error);
            HostWarnings += world.Logger.WarningCount - warnings;
            HostErrors += world.Logger.ErrorCount - errors;
            Loop(driver, options, shouldStop, integration, scene, ui, fragments, font, ref targetFps);
            return true;
        }
        finally
        {
            fragments?.Dispose();
            PassCounter.Stop();
            ui?.Dispose();
            scene?.Dispose();
            font?.Dispose();
            Audio?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The windowed size the player had before fullscreen, given back when it ends.</summary>
    private (int Width, int Height, int X, int Y)? _windowed;
    private bool _f11Held;
    private readonly FramePacer _pacer = new();

    /// <summary>A size larger than the monitor would put the menu's buttons off screen: shrink it, same shape, and centre it.</summary>
    private static void FitToMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        (int w, int h) = WindowFit.Fit(width, height, mw, mh);
        if (w == width && h == height)
            return;
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
    }

    private void ToggleFullscreen()
    {
        if (_windowed is not { } windowed)
        {
            System.Numerics.Vector2 at = Raylib.GetWindowPosition();
            _windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
            Raylib.ToggleBorderlessWindowed();
            return;
        }

        // Leaving fullscreen, the window system may keep the monitor's size: ask for the old one.
        Raylib.ToggleBorderlessWindowed();
        _windowed = null;
        Raylib.SetWindowSize(windowed.Width, windowed.Height);
        Raylib.SetWindowPosition(windowed.X, windowed.Y);
    }

    private static bool Open(WindowOptions options, bool msaa)
    {
        ConfigFlags flags = 0;
        if (options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (msaa)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        return Raylib.IsWindowReady();
    }

    private void Loop(FrameDriver driver, WindowOptions options, Func<bool> shouldStop, WindowIntegration? integration, SceneRenderer scene, UiRenderer ui, ShadedFragmentCounter? fragments, GameFont font, ref int targetFps)
    {
        World world = driver.World;
        // Every frame one target frame long, however long it took: the same frames on every run,
        // so screenshots of two builds can be compared pixel for pixel.
        bool fixedStep = Environment.GetEnvironmentVariable("BOWLINE_FIXED_STEP") == "1";
        long last = Stopwatch.GetTimestamp();
        int replayWidth = options.Width, replayHeight = options.Height;
        while (!Raylib.WindowShouldClose())
        {
            long now = Stopwatch.GetTimestamp();
            float dt = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            if (FramesRun == 0 || fixedStep)
                dt = 1f / targetFps;

            ReplayControls? replay = options.Replay;
            integration?.BeforeFrame();
            if (replay != null)
                replay.Advance(driver, dt);
            else
                driver.RunFrame(dt);
            FramesRun++;

            // Read from the sampled keys, which keep a tap quicker than a frame.
            // A replay's F11 is the recorded run's: its window size follows from the recorded screen.
            bool f11 = replay == null && world.Input.GetKey(Bowline.Engine.Input.Key.F11);
            if (f11 && !_f11Held)
                ToggleFullscreen();
            _f11Held = f11;
            bool lastFrame = shouldStop() || (integration?.QuitRequested ?? false);

            if (world.Screen.TargetFrameRate > 0 && world.Screen.TargetFrameRate != targetFps)
            {
                targetFps = world.Screen.TargetFrameRate;
                _pacer.TargetFps = targetFps;
            }

            long t1 = Stopwatch.GetTimestamp();
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            if (replay == null)
            {
                world.Screen.Width = Math.Max(1, w);
                world.Screen.Height = Math.Max(1, h);
            }
            else if (world.Screen.Width != replayWidth || world.Screen.Height != replayHeight)
            {
                // The recorded run was resized here: the window follows, so the picture lays out as it did.
                replayWidth = world.Screen.Width;
                replayHeight = world.Screen.Height;
                Raylib.SetWindowSize(replayWidth, replayHeight);
            }
            Raylib.BeginDrawing();
            fragments?.Begin(driver.Recorder?.LastStepWasGameplay ?? false);
            PassCounter.Current?.BeginFrame(driver.Recorder?.LastStepWasGameplay ?? false);
            scene.Draw(world, w, h);
            // The scene leaves Raylib's batch empty (EndMode3D draws it); hand it all to the driver.
            GlInfo.Flush();
            PassCounter.Current?.Mark(FramePass.Ui);
            ui.Draw(world, w, h);
            replay?.DrawOverlay(font, w, h);
            Overlay?.Invoke(font, w, h);
            Rlgl.DrawRenderBatchActive();
            PassCounter.Current?.EndFrame();
            fragments?.End();
            driver.Recorder?.RecordDraw(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
            if (lastFrame)
            {
                if (Environment.GetEnvironmentVariable("BOWLINE_RENDER_STATS") == "1")
                    Console.Error.WriteLine($"render: {scene.DrawnMeshes} meshes in {scene.MeshDrawCalls} draw calls, {scene.MeshTriangles} triangles, {scene.CulledMeshes} culled, {ui.DrawnGraphics} UI graphics");
                OnLastFrameDrawn?.Invoke();
                if (options.ScreenshotPath != null)
                {
                    int errors = world.Logger.ErrorCount;
                    SaveScreenshot(options.ScreenshotPath);
                    HostErrors += world.Logger.ErrorCount - errors;
                }
            }

            Raylib.EndDrawing();
            if (lastFrame)
                break;
            _pacer.EndFrame();
        }
    }

    private void SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
            ScreenshotWritten = full;
        else
            Log.Error($"Could not write the screenshot to {full}.");
    }
}
