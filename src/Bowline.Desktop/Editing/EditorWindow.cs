/*
 * Runs the editor's frame loop and turns mouse, keys and panel clicks into edit commands on the
 * level document. Run opens the window, calls Frame until _quit is set and closes again; Frame
 * carries out a waiting level change, measures time, reads the mouse and then goes to PlayFrame or
 * EditFrame. EditFrame handles typing and shortcuts first, then steps the scene, handles the mouse
 * in the view and draws the panels, whose widgets act while they are drawn. The editor's Selection
 * ties the parts together: picking sets it, and the overlay, the field panel and the shortcuts
 * read it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bowline.Desktop.Audio;
using Bowline.Desktop.Rendering;
using Bowline.Desktop.UI;
using Bowline.Engine;
using Bowline.Engine.Audio;
using Bowline.Engine.Debugging;
using Bowline.Engine.Mathematics;
using Bowline.Game.Content;
using Bowline.Game.Editing;
using Bowline.Game.Runner;
using Raylib_cs;
using EngineColor = Bowline.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;

namespace Bowline.Desktop.Editing;

/// <summary>
/// The level editor in the game's window: the level drawn by the game's own renderer with the
/// road's edges, widths and starts and a distance ruler over it, a free camera, the palette of
/// kinds, the side panel of fields, the problem list, undo and redo, saving, play from here and
/// the level's balance figures. It edits through <see cref="LevelEditor"/> only.
/// </summary>
public sealed class EditorWindow : IDisposable
{
    public const float PaletteWidth = 190f;
    public const float PanelWidth = 340f;
    public const float ProblemHeight = 132f;
    public const float TopBarHeight = 28f;
    public const float AutosaveSeconds = 30f;
    private const float PickRadius = 16f;

    private static readonly EngineColor RulerColor = new(1f, 1f, 1f, 0.9f);

    private LevelEditor _editor;
    private EditorScene _scene;
    private RaylibAudioOutput? _audio;
    /// <summary>
    /// Direction of a level change that was asked for (1 or -1), 0 for none. It waits for the start
    /// of the next Frame, because the change disposes the scene that the current frame is still
    /// using.
    /// </summary>
    private int _pendingSwitch;
    /// <summary>
    /// The last object copied in this window, used by Paste when the system clipboard is blank. It
    /// is kept when the level changes, so an object can be carried over.
    /// </summary>
    private string? _clipboard;
    private readonly FreeCamera _camera = new();
    private readonly FigurePanel _figures;
    private EditorGui _gui = null!;
    private FieldPanel _panel = null!;
    /// <summary>
    /// The object kind armed in the palette, or null. Placing it, Escape, a second click on its row
    /// or a level change clears it.
    /// </summary>
    private string? _placing;
    /// <summary>
    /// Index in $.objects of the object the button went down on, -1 for none. It is set before any
    /// movement; whether it counts as a drag is up to _dragging.
    /// </summary>
    private int _dragObject = -1;
    /// <summary>
    /// Index of the road point being held, -1 for none. Its road is not stored here: it is the
    /// selection's Index, which the same click sets.
    /// </summary>
    private int _dragPoint = -1;
    private Vector2 _dragFrom;
    /// <summary>
    /// True once the mouse has gone more than 4 pixels from where the button went down, so a plain
    /// click with a shaky hand selects without moving anything.
    /// </summary>
    private bool _dragging;
    private bool _help;
    private bool _askQuit;
    private bool _quit;
    private int _selectedProblem = -1;
    private string _status = string.Empty;
    private bool _statusWarn;
    /// <summary>
    /// The registry that the two arrays below were filled from; DrawPalette fills them again when
    /// the editor's registry is a different one.
    /// </summary>
    private Bowline.Game.Levels.LevelObjectRegistry? _kindsOf;
    private string[] _objectKinds = Array.Empty<string>();
    private string[] _roadKinds = Array.Empty<string>();
    // What the frame draws as text, made again only when its value changes.
    private readonly TextTable<int> _metreLabels = new(static d => d.ToString(CultureInfo.InvariantCulture) + " m");
    private readonly TextTable<int> _roadLabels = new(static r => "road " + r.ToString(CultureInfo.InvariantCulture));
    private readonly TextTable<int> _pointLabels = new(static i => "#" + i.ToString(CultureInfo.InvariantCulture));
    private readonly TextTable<string> _addRoadLabels = new(static kind => "+ " + kind);
    /// <summary>
    /// The distances in the key are whole metres, so the text is made again when a shown number
    /// changes and not on each small camera move.
    /// </summary>
    private readonly CachedText<(string Title, string? Undo, int At, int Road, int OnRoad)> _topBar = new(static k =>
        $"{k.Title}   |   camera at {k.At} m (road {k.Road}, {k.OnRoad} m)   |   {(k.Undo != null ? "undo: " + k.Undo : "nothing to undo")}");
    private readonly CachedText<(int Count, bool Refused)> _problemHeading = new(static k =>
        $"Problems ({k.Count}){(k.Refused ? ": the game refuses the level until they are fixed" : string.Empty)}");
    private readonly CachedText<int> _moreProblems = new(static n => $"... and {n} more");
    /// <summary>
    /// Time on Raylib's clock up to which the status line is shown.
    /// </summary>
    private double _statusUntil;
    private double _lastAutosave;
    private string _title = string.Empty;
    private float _playFrom;
    private int _width;
    private int _height;
    private int _frames;
    /// <summary>
    /// Set as soon as InitWindow has been called, before it is known whether that worked, so that
    /// Close also cleans up after a half-finished Open.
    /// </summary>
    private bool _open;
    private long _last;
    private GameFont? _font;
    private SceneRenderer? _sceneRenderer;
    private UiRenderer? _ui;

    public EditorWindow(LevelEditor editor, EditorScene scene, FigurePanel figures)
    {
        _editor = editor;
        _scene = scene;
        _figures = figures;
    }

    /// <summary>The last frame is saved here as a PNG when the editor closes (tests and screenshots).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Opens the level before (-1) or after (+1) the given one in the level list, with its scene; null when it cannot.</summary>
    public Func<LevelEditor, int, (LevelEditor Editor, EditorScene Scene)?>? OpenNeighbour { get; set; }

    /// <summary>The level being edited (another one after Ctrl+PageDown or Ctrl+PageUp).</summary>
    public LevelEditor Editor => _editor;

    /// <summary>The scene of the level being edited; the caller disposes it after <see cref="Run"/>.</summary>
    public EditorScene Scene => _scene;

    /// <summary>The player's input in a play from here: it takes the window's button hook back from the editor.</summary>
    public Input.RaylibInputSource? PlayerInput { get; set; }

    /// <summary>With --frames: the editor closes after this many frames (scripted runs, window tests).</summary>
    public int? MaxFrames { get; set; }

    /// <summary>Runs until the designer quits; false with a reason when no window could be opened.</summary>
    public bool Run(int width, int height, out string? failure)
    {
        if (!Open(width, height, out failure))
            return false;
        try
        {
            // _quit is looked at between frames, so the frame that sets it is still drawn to its
            // end; FinishFrame relies on that for the screenshot.
            while (!_quit)
                Frame();

            // Nothing unsaved: a spare copy from earlier in the session is no longer needed.
            if (!_editor.IsDirty)
                _editor.DiscardAutosave();
        }
        finally
        {
            Close();
        }

        return true;
    }

    /// <summary>Opens the window and what draws in it; false with a reason when it cannot. <see cref="Run"/> does this, and tests that step frames one by one.</summary>
    public bool Open(int width, int height, out string? failure)
    {
        failure = null;
        if (!Hosting.WindowHost.HasDisplay())
        {
            failure = "no display to open a window on (set DISPLAY, or run under xvfb-run)";
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, _editor.Title);
        // Must come before the check below: Close does nothing while _open is false.
        _open = true;
        if (!Raylib.IsWindowReady())
        {
            failure = "the window could not be opened (no usable OpenGL 3.3 display)";
            Close();
            return false;
        }

        try
        {
            // Raylib closes the window on Escape by default; here Escape cancels, deselects and
            // leaves a play.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(960, 600);
            Raylib.SetTargetFPS(60);
            _audio = RaylibAudioOutput.Open();
            // The service belongs to this scene's world, so SwitchLevel has to set it again on the
            // next scene. The output itself is kept until Close.
            _scene.World.SetService<IAudioOutput>(_audio);
            _font = GameFont.Load();
            _sceneRenderer = new SceneRenderer(_font);
            _ui = new UiRenderer(_font, SpriteIconRegistry.CreateDefault());
            _gui = new EditorGui(_font.Font);
            _panel = new FieldPanel(_gui);
            // The first view is set with the scene's world current, as Frame does for its own
            // work; SwitchLevel follows the same rule.
            using (_scene.World.MakeCurrent())
                StartCamera();
            // Started last, so the time spent opening the window and loading fonts does not count
            // as the first frame's length.
            _last = Stopwatch.GetTimestamp();
            return true;
        }
        catch
        {
            // Whatever was made before the failure is freed; the null checks in Close cover the
            // things that were not reached.
            Close();
            throw;
        }
    }

    /// <summary>Closes the window and frees what <see cref="Open"/> made.</summary>
    public void Close()
    {
        // Makes a second call harmless: Run closes the window itself and Dispose calls this again.
        if (!_open)
            return;
        _open = false;
        // The panel is handed in through the constructor but disposed here, so its owner is this
        // window. The scene is not disposed here: that is left to the caller.
        _figures.Dispose();
        _ui?.Dispose();
        _sceneRenderer?.Dispose();
        _font?.Dispose();
        _audio?.Dispose();
        _ui = null;
        _sceneRenderer = null;
        _font = null;
        _audio = null;
        // Last, because it takes the graphics context down, and what was loaded into that context
        // has to be released while it still exists.
        Raylib.CloseWindow();
    }

    public void Dispose() => Close();

    /// <summary>One frame of the editor (or of a play from here): input, the world's step, drawing.</summary>
    public void Frame()
    {
        SceneRenderer sceneRenderer = _sceneRenderer ?? throw new InvalidOperationException("the editor's window is not open");
        UiRenderer ui = _ui!;
        // With a limit of 3, the third call sets _quit and still runs in full, so three frames are
        // drawn and the third is the one saved as a screenshot.
        if (MaxFrames.HasValue && ++_frames >= MaxFrames.Value)
            _quit = true;
        // Before the scope below is opened: SwitchLevel disposes the current scene and its
        // successor's world is the one to make current.
        if (_pendingSwitch != 0)
            SwitchLevel(_pendingSwitch);
        using World.Scope scope = _scene.World.MakeCurrent();
        World world = _scene.World;
        if (Raylib.WindowShouldClose() && !_quit)
            RequestQuit();
        long now = Stopwatch.GetTimestamp();
        // A stall (a dragged window, a slow load) counts as at most 0.1 s: after 2 s without a
        // frame the world and the camera move on by 0.1 s, not in one jump of 2 s.
        float dt = Math.Min((float)Stopwatch.GetElapsedTime(_last, now).TotalSeconds, 0.1f);
        _last = now;
        _width = Raylib.GetRenderWidth();
        _height = Raylib.GetRenderHeight();
        // A window that reports no size still gives the world a screen of at least 1 by 1.
        world.Screen.Width = Math.Max(1, _width);
        world.Screen.Height = Math.Max(1, _height);
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
            Raylib.ToggleBorderlessWindowed();

        // Needed in both modes and before anything else that uses the toolkit: it reads the mouse,
        // works out the click and clears the list of panels that this frame's drawing fills again.
        _gui.Begin();
        if (_scene.IsPlaying)
            PlayFrame(dt, sceneRenderer, ui);
        else
            EditFrame(dt, sceneRenderer);

        UpdateTitleAndAutosave();
    }

    private void PlayFrame(float dt, SceneRenderer sceneRenderer, UiRenderer ui)
    {
        // Asks Raylib and not _gui: the toolkit's key taps are refreshed by TakeKeys, which runs
        // in EditFrame, so during a play they would be those of the last editing frame.
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            // Back to the editor as it was: the camera, the selection and the edits are untouched.
            _scene.StopPlay();
            Status("back in the editor");
            // Nothing is drawn in this call; the next Frame goes to EditFrame.
            return;
        }

        _scene.Step(dt);
        Raylib.BeginDrawing();
        sceneRenderer.Draw(_scene.World, _width, _height);
        Hosting.GlInfo.Flush();
        ui.Draw(_scene.World, _width, _height);
        // Sends out what Raylib has batched so far, so the banner below is drawn after the game's
        // own UI and lies over it.
        Rlgl.DrawRenderBatchActive();
        string who = _scene.IsAutopilotPlaying ? "the autopilot plays" : "playing";
        string banner = $"{who} the level as edited, from {_playFrom:0} m   Esc: back to the editor   now at {_scene.PlayerDistance:0} m";
        float bw = _gui.Measure(banner, EditorGui.TextSize) + 24f;
        Raylib.DrawRectangle((int)((_width - bw) / 2f), _height - 34, (int)bw, 28, new RlColor(20, 24, 32, 210));
        _gui.Text(banner, (_width - bw) / 2f + 12f, _height - 29, EditorGui.TextSize, EditorGui.TextColor);
        FinishFrame();
    }

    private void EditFrame(float dt, SceneRenderer sceneRenderer)
    {
        // Done each editing frame, because a play hands the button hook to the player's input and
        // the editor has to take it back afterwards.
        _gui.ClaimPointer();
        _gui.TakeKeys();
        // After TakeKeys, whose taps it reads, and before IsTyping is asked below, since it may
        // end the typing.
        _gui.HandleTyping();
        // While a field is being typed in or the quit question is open, letters belong there: a
        // "b" in a name must not open the balance figures, nor a "w" move the camera.
        bool keysFree = !_gui.IsTyping && !_askQuit;
        if (keysFree)
            HandleKeys();
        // P may just have started a play. The rest of this frame would step and draw the scene as
        // if it were still being edited, so it is left to PlayFrame from the next frame on.
        if (_scene.IsPlaying)
            return;
        // MouseOverPanel comes from the panels drawn last frame, since this frame's are not drawn
        // yet. Begin also sets it for a click that went to an open choice list, so that click does
        // not reach the view behind it.
        bool mouseFree = !_gui.MouseOverPanel && !_askQuit && !_help;
        _camera.Update(dt, mouseFree && !_dragging, keysFree);
        // After HandleKeys, so an edit made by a shortcut is in the document before the scene is
        // refreshed. An edit made further down, by the mouse or a panel, is taken up by the next
        // frame's Refresh.
        _scene.Refresh();
        _scene.Step(dt);
        // After the step, so the free camera has the last word on where the game's camera stands
        // when the scene is drawn.
        ApplyCamera();
        // The ruler is queued as debug lines, so it has to be there before the renderer draws the
        // scene.
        QueueRuler();
        // When the mouse is not the view's, a release still has to end the drag; otherwise the
        // held object would stay attached after the button went up over a panel.
        if (mouseFree)
            HandleViewMouse();
        else if (_gui.LeftReleased)
            EndDrag();

        Raylib.BeginDrawing();
        sceneRenderer.Draw(_scene.World, _width, _height);
        Hosting.GlInfo.Flush();
        DrawViewOverlay();
        DrawTopBar();
        DrawPalette();
        Rectangle panel = new(_width - PanelWidth, TopBarHeight, PanelWidth, _height - TopBarHeight);
        if (_figures.IsOpen)
            _figures.Draw(_gui, panel);
        else
            _panel.Draw(panel, _editor, _scene);
        // The panel only reports what was asked for while it draws; the edit is made here, after
        // it has finished reading the document.
        HandlePanelRequest(_panel.Request);
        DrawProblems();
        if (_help)
            DrawHelp();
        if (_askQuit)
            DrawQuitQuestion();
        // After all panels, because an open choice list must lie over them.
        _gui.End();
        FinishFrame();
    }

    private void FinishFrame()
    {
        // The picture is read before EndDrawing swaps the buffers. _quit is set earlier in the
        // same frame by a key, a button, the window's close or the frame limit, so just the last
        // frame is saved.
        if (_quit && ScreenshotPath != null)
            SaveScreenshot(ScreenshotPath);
        Raylib.EndDrawing();
    }

    // ---- Keys ----

    private void HandleKeys()
    {
        bool ctrl = _gui.KeyDown(KeyboardKey.LeftControl) || _gui.KeyDown(KeyboardKey.RightControl);
        bool shift = _gui.KeyDown(KeyboardKey.LeftShift) || _gui.KeyDown(KeyboardKey.RightShift);
        if (_gui.KeyPressed(KeyboardKey.F1) || (_gui.KeyPressed(KeyboardKey.Slash) && shift))
            _help = !_help;
        // One shortcut at most is taken from this chain. The ones that need Ctrl come first; P
        // takes part with or without it, as Shift and Ctrl choose how the play starts.
        if (ctrl && _gui.KeyPressed(KeyboardKey.Z))
        {
            // Undo and Redo return false when there is nothing to take back or repeat, and then
            // the status line is left as it is.
            if (shift ? _editor.Redo() : _editor.Undo())
                Status(shift ? "redone" : "undone");
        }
        else if (ctrl && _gui.KeyPressed(KeyboardKey.Y))
        {
            if (_editor.Redo())
                Status("redone");
        }
        else if (ctrl && _gui.KeyPressed(KeyboardKey.S))
        {
            Save();
        }
        else if (ctrl && _gui.KeyPressed(KeyboardKey.D))
        {
            HandlePanelRequest(PanelRequest.Duplicate);
        }
        else if (ctrl && _gui.KeyPressed(KeyboardKey.C))
        {
            HandlePanelRequest(PanelRequest.Copy);
        }
        else if (ctrl && _gui.KeyPressed(KeyboardKey.V))
        {
            Paste();
        }
        else if (ctrl && _gui.KeyPressed(KeyboardKey.Q))
        {
            RequestQuit();
        }
        else if (ctrl && (_gui.KeyPressed(KeyboardKey.PageDown) || _gui.KeyPressed(KeyboardKey.PageUp)))
        {
            // A level change replaces the editor along with its unsaved edits, so it is refused
            // until the document is clean.
            if (_editor.IsDirty)
                Status("save (Ctrl+S) or undo the changes before opening another level", warn: true);
            else
                _pendingSwitch = _gui.KeyPressed(KeyboardKey.PageDown) ? 1 : -1;
            // Page keys without Ctrl jump between objects further down; leaving here keeps one
            // press from doing both.
            return;
        }
        else if (_gui.KeyPressed(KeyboardKey.P))
        {
            StartPlay(fromStart: shift, autopilot: ctrl);
        }
        else if (_gui.KeyPressed(KeyboardKey.B))
        {
            _figures.Toggle(_editor);
        }

        // A road point has its own edit. Everything else goes to HandlePanelRequest, which acts on
        // a placed object, so with a road or nothing selected the key does nothing.
        if (_gui.KeyPressed(KeyboardKey.Delete) || _gui.KeyPressed(KeyboardKey.Backspace))
        {
            if (_editor.Selection.Kind == EditorSelectionKind.RoadPoint)
                Execute(LevelEdits.DeletePoint(_editor.Selection.Index, _editor.Selection.Point));
            else
                HandlePanelRequest(PanelRequest.Delete);
        }

        // One layer for each press: the help first, then the armed kind, then the balance figures,
        // and the selection last.
        if (_gui.KeyPressed(KeyboardKey.Escape))
        {
            if (_help)
                _help = false;
            else if (_placing != null)
                _placing = null;
            else if (_figures.IsOpen)
                _figures.Toggle(_editor);
            else
                Select(EditorSelection.None);
        }

        if (_gui.KeyPressed(KeyboardKey.PageDown) || _gui.KeyPressed(KeyboardKey.N))
            JumpToObject(shift ? -1 : 1);
        if (_gui.KeyPressed(KeyboardKey.PageUp))
            JumpToObject(-1);
        if (_gui.KeyPressed(KeyboardKey.Home))
            StartCamera();
        if (_gui.KeyPressed(KeyboardKey.I))
            HandlePanelRequest(PanelRequest.InsertPoint);
        // Only with a road point selected, since RaisePoint reads the point's index from the
        // selection. One press moves it by half a unit.
        if (_editor.Selection.Kind == EditorSelectionKind.RoadPoint && (_gui.KeyPressed(KeyboardKey.R) || _gui.KeyPressed(KeyboardKey.F)))
            RaisePoint(_gui.KeyPressed(KeyboardKey.R) ? 0.5f : -0.5f);
    }

    /// <summary>
    /// Runs one command on the document. A refused command is shown as a warning, with the editor's
    /// own reason or, when it gives none, the command's name.
    /// </summary>
    private void Execute(EditCommand command)
    {
        if (!_editor.Execute(command))
            Status(_editor.LastError ?? command.Name + " failed", warn: true);
    }

    private void Save()
    {
        // Save can succeed and still return a warning. A disk error is caught and shown, so the
        // editor stays open with its edits; DrawQuitQuestion then sees from IsDirty that the save
        // did not happen.
        try
        {
            string? warning = _editor.Save();
            Status(warning ?? $"saved {_editor.File}", warn: warning != null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status($"could not save {_editor.File}: {e.Message}", warn: true);
        }
    }

    private void StartPlay(bool fromStart, bool autopilot)
    {
        if (_editor.Template == null)
        {
            Status("the level has problems: fix them to play it (the view shows its last sound version)", warn: true);
            return;
        }

        // Brings the scene up to the last edit, which may have come after this frame's or the
        // previous frame's Refresh.
        _scene.Refresh();
        // Gives the window's button hook to the player before the play begins; ClaimPointer takes
        // it back in the first editing frame after it.
        PlayerInput?.ReclaimPointer();
        _playFrom = fromStart ? 0f : FocusLevelDistance();
        _scene.StartPlay(_playFrom, autopilot);
        // A half-typed number or an open list would otherwise still be waiting when the editor
        // comes back.
        _gui.Reset();
    }

    private void RequestQuit()
    {
        if (_editor.IsDirty)
            _askQuit = true;
        else
            _quit = true;
    }

    // ---- The view ----

    private void StartCamera()
    {
        if (_scene.Roads == null || _scene.Roads.Roads.Count == 0)
            return;
        // Looks at a point 20 m in, or at the end of a shorter level: with 12 m of road it is 12.
        RoadBase.RoadPoint p = _scene.PointAt(Math.Min(20f, _scene.Roads.TotalRoadLength), 0f);
        _camera.LookAlong(p.Position, p.Forward);
        _camera.Distance = 34f;
        _camera.Pitch = 38f;
    }

    /// <summary>
    /// Gives the game's camera the same position and rotation that Project and MouseOnGround
    /// calculate with. If the two differed, markers and clicks would no longer fit the drawn scene.
    /// </summary>
    private void ApplyCamera()
    {
        Bowline.Engine.Rendering.Camera? cam = _scene.Game.Presentation.Camera.GameCamera;
        if (cam == null)
            return;
        cam.Transform.SetPositionAndRotation(_camera.Position, _camera.Rotation);
    }

    private float FieldOfView => _scene.Game.Presentation.Camera.GameCamera?.FieldOfView ?? 60f;

    /// <summary>
    /// Turns the camera's focus into a distance from the start of the level: the start of the road
    /// under it plus the distance along that road. A focus 35 m into a road that starts at 120 m
    /// gives 155; away from any road the result is 0.
    /// </summary>
    private float FocusLevelDistance()
    {
        if (!_scene.TryLocate(_camera.Focus, out int road, out float distance, out _) || !_scene.TryGetRoad(road, out float start, out _))
            return 0f;
        return start + distance;
    }

    /// <summary>Where a game point shows on screen; false behind the camera.</summary>
    private bool Project(Vector3 point, out Vector2 screen)
    {
        Vector3 eye = _camera.Position;
        Quaternion q = _camera.Rotation;
        // The camera's own axes in the world. The dot products below give how far the point lies
        // ahead, to the right and above.
        Vector3 f = Vector3.Transform(Vec.Forward, q), u = Vector3.Transform(Vec.Up, q), r = Vector3.Transform(Vec.Right, q);
        Vector3 v = point - eye;
        float z = Vector3.Dot(v, f);
        screen = default;
        // Points behind the eye or almost at it are refused, because the division by z would
        // mirror them or throw them far off the screen.
        if (z < 0.3f)
            return false;
        // Pixels per unit at a depth of 1, taken from the height and used for both axes. With a
        // height of 720 and a field of view of 60 degrees it is 360 / tan 30 = about 624, so a
        // point 10 ahead and 1 to the right shows 62 pixels right of the centre.
        float scale = _height * 0.5f / MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        screen = new Vector2(_width * 0.5f + Vector3.Dot(v, r) / z * scale, _height * 0.5f - Vector3.Dot(v, u) / z * scale);
        return true;
    }

    /// <summary>Where the mouse ray meets the level's ground (the road's height under it).</summary>
    private bool MouseOnGround(Vector2 mouse, float height, out Vector3 hit)
    {
        Quaternion q = _camera.Rotation;
        Vector3 f = Vector3.Transform(Vec.Forward, q), u = Vector3.Transform(Vec.Up, q), r = Vector3.Transform(Vec.Right, q);
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        // The reverse of Project: both axes are divided by half the height, so the width only
        // shifts the centre. A mouse in the middle gives 0 and 0, a ray straight ahead.
        float sx = (mouse.X - _width * 0.5f) / (_height * 0.5f) * tan;
        float sy = (_height * 0.5f - mouse.Y) / (_height * 0.5f) * tan;
        Vector3 dir = Vector3.Normalize(f + r * sx + u * sy);
        Vector3 eye = _camera.Position;
        hit = default;
        // A ray almost level with the ground would meet it very far away or not at all.
        if (MathF.Abs(dir.Y) < 1e-4f)
            return false;
        // Distance along the ray to the plane at this height. From an eye at 20 with dir.Y = -0.5,
        // the height 0 is reached at t = 40. A t of zero or less means the plane lies behind the
        // camera, for example with the mouse above the horizon.
        float t = (height - eye.Y) / dir.Y;
        if (t <= 0f)
            return false;
        hit = eye + dir * t;
        return true;
    }

    /// <summary>
    /// Finds the road place under the mouse in two passes: the ray first meets a level plane at the
    /// height of the camera's focus, then a plane at the height of the road found there. The result
    /// is in the road's own terms, distance from its start and offset across it, as the edit
    /// commands take them.
    /// </summary>
    private bool MouseOnRoad(out int road, out float distance, out float offset, out Vector3 hit)
    {
        road = -1;
        distance = offset = 0f;
        Vector2 mouse = _gui.Mouse;
        if (!MouseOnGround(mouse, _camera.Focus.Y, out hit))
            return false;
        // Once more at the height of the road found, for hills.
        if (_scene.TryLocate(hit, out road, out distance, out _) && _scene.TryGetRoad(road, out float start, out _))
            MouseOnGround(mouse, _scene.PointAt(start + distance, 0f).Position.Y, out hit);
        // Located again, because the second pass may have moved the hit, even onto another road.
        if (!_scene.TryLocate(hit, out road, out distance, out offset) || !_scene.TryGetRoad(road, out float s, out _))
            return false;
        RoadBase.RoadPoint p = _scene.PointAt(s + distance, 0f);
        // Only on the road or just beside it.
        return MathF.Abs(Vector3.Dot(hit - p.Position, p.Right)) <= p.RoadWidth / 2f + 2f;
    }

    /// <summary>
    /// A click is tried in a fixed order: the armed kind, then a handle of the selected road, then
    /// an object marker, then the road itself, and last empty ground, which clears the selection.
    /// Small targets go first because they lie on top of the road.
    /// </summary>
    private void HandleViewMouse()
    {
        Vector2 mouse = _gui.Mouse;
        if (_gui.Clicked)
        {
            _dragFrom = mouse;
            _dragging = false;
            if (_placing != null)
            {
                if (MouseOnRoad(out int road, out float distance, out float offset, out _))
                {
                    // Holding Shift passes the raw distance and offset on instead of the snapped
                    // ones.
                    bool free = _gui.KeyDown(KeyboardKey.LeftShift);
                    Execute(LevelEdits.PlaceObject(_editor.Registry, _placing, road, LevelEdits.SnapDistance(distance, free), LevelEdits.SnapOffset(offset, free)));
                    Status($"placed {_placing} on road {road} at {LevelEdits.SnapDistance(distance, free):0.#} m");
                    _placing = null;
                }

                // With a kind armed, a click never selects. One that misses the road leaves the
                // kind armed for another try.
                return;
            }

            // Handles exist for the selected road only, so this gives -1 until a road or one of
            // its points is selected.
            int point = PickPoint(mouse);
            if (point >= 0)
            {
                _dragPoint = point;
                Select(EditorSelection.RoadPoint(_editor.Selection.Index, point));
                return;
            }

            int picked = PickObject(mouse);
            if (picked >= 0)
            {
                _dragObject = picked;
                Select(EditorSelection.PlacedObject(picked));
                return;
            }

            if (MouseOnRoad(out int r, out _, out _, out _))
                Select(EditorSelection.Road(r));
            else
                Select(EditorSelection.None);
        }

        // Needs something held and more than 4 pixels of movement. Once set, the drag stays on,
        // even when the mouse comes back to where it began.
        if (_gui.LeftDown && (_dragObject >= 0 || _dragPoint >= 0) && Vector2.Distance(mouse, _dragFrom) > 4f)
            _dragging = true;
        if (_gui.LeftReleased)
            EndDrag();
    }

    /// <summary>
    /// Ends a press, whether or not it became a drag. The document is changed here once, at the
    /// release, and not while the mouse moves, so a whole drag is a single command. If the mouse is
    /// not over a road at that moment, the object stays where it was.
    /// </summary>
    private void EndDrag()
    {
        bool free = _gui.KeyDown(KeyboardKey.LeftShift) || _gui.KeyDown(KeyboardKey.RightShift);
        if (_dragging && _dragObject >= 0 && MouseOnRoad(out int road, out float distance, out float offset, out _))
            Execute(LevelEdits.MoveObject(_dragObject, road, LevelEdits.SnapDistance(distance, free), LevelEdits.SnapOffset(offset, free)));
        if (_dragging && _dragPoint >= 0 && DragPointTarget(free, out Vector3 local))
            Execute(LevelEdits.MovePoint(_editor.Selection.Index, _dragPoint, local));
        // Cleared on each release, also when nothing was moved, so the next press starts fresh.
        _dragObject = -1;
        _dragPoint = -1;
        _dragging = false;
    }

    /// <summary>
    /// Works out where a held road point would land. The mouse ray meets the plane at the point's
    /// present height, and the hit is turned into the road's own frame, in which the level stores
    /// its points.
    /// </summary>
    private bool DragPointTarget(bool free, out Vector3 local)
    {
        local = default;
        int road = _editor.Selection.Index;
        Bowline.Engine.Transform? t = _scene.RoadTransform(road);
        if (t == null || !TryPointWorld(road, _dragPoint, out Vector3 world, out Vector3 written))
            return false;
        if (!MouseOnGround(_gui.Mouse, world.Y, out Vector3 hit))
            return false;
        // Undoes the road's placing: first its position, then its rotation. TryPointWorld goes the
        // other way, rotation first and then position.
        Vector3 l = Vector3.Transform(hit - t.Position, Quaternion.Inverse(t.Rotation));
        // The written height is kept, so dragging moves a point over the ground only. Without
        // Shift, a hit at (12.4, -7.6) becomes (12, -8).
        local = free ? new Vector3(l.X, written.Y, l.Z) : new Vector3(MathF.Round(l.X), written.Y, MathF.Round(l.Z));
        return true;
    }

    /// <summary>
    /// Adds to the height as written in the road's frame, without snapping, and leaves the other
    /// two coordinates alone.
    /// </summary>
    private void RaisePoint(float by)
    {
        EditorSelection s = _editor.Selection;
        if (TryPointWorld(s.Index, s.Point, out _, out Vector3 written))
            Execute(LevelEdits.MovePoint(s.Index, s.Point, written + new Vector3(0f, by, 0f)));
    }

    /// <summary>A road point as written (its road's frame) and where it stands in the world.</summary>
    private bool TryPointWorld(int road, int point, out Vector3 world, out Vector3 written)
    {
        world = written = default;
        // Each step may come out null (no roads, an index out of range, no such member), and that
        // is carried through to the Exists check below instead of throwing. Problem levels can be
        // open here, so missing parts have to be expected.
        JsonTextNodeReader pos = new(Item(Item(_editor.Document.Find("$.roads"), road)?.Member("points"), point)?.Member("position"));
        Bowline.Engine.Transform? t = _scene.RoadTransform(road);
        if (!pos.Exists || t == null)
            return false;
        written = pos.Vector;
        world = t.Position + Vector3.Transform(written, t.Rotation);
        return true;
    }

    // An array's item without building its path (the overlay reads these every frame).
    private static JsonTextNode? Item(JsonTextNode? array, int index) =>
        array != null && index >= 0 && index < array.Items.Count ? array.Items[index] : null;

    /// <summary>
    /// Returns the object whose marker is nearest to the mouse and less than 16 pixels away, or -1.
    /// Of two markers at the same distance, the one earlier in the list wins.
    /// </summary>
    private int PickObject(Vector2 mouse)
    {
        int count = _editor.Document.Find("$.objects")?.Items.Count ?? 0;
        int best = -1;
        float bestDistance = PickRadius;
        for (int i = 0; i < count; i++)
        {
            // Raised by 0.4 just as DrawViewOverlay raises the icons: the spot tested here has to
            // be the spot drawn there. Objects that the scene gives no position for cannot be
            // picked.
            if (!_scene.TryGetObjectPosition(i, out Vector3 p, out _) || !Project(p + new Vector3(0f, 0.4f, 0f), out Vector2 s))
                continue;
            float d = Vector2.Distance(s, mouse);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// Looks through the points of the selected road and returns the first within reach of the
    /// mouse, not the nearest, so where handles overlap the lower index wins.
    /// </summary>
    private int PickPoint(Vector2 mouse)
    {
        EditorSelection s = _editor.Selection;
        if (s.RoadIndex < 0)
            return -1;
        int count = _editor.Document.Find(LevelEdits.RoadPath(s.Index) + ".points")?.Items.Count ?? 0;
        // The first point is the road's start, fixed where the previous road ends.
        for (int i = 1; i < count; i++)
        {
            if (TryPointWorld(s.Index, i, out Vector3 w, out _) && Project(w, out Vector2 p) && Vector2.Distance(p, mouse) < PickRadius)
                return i;
        }

        return -1;
    }

    private void Select(EditorSelection selection)
    {
        // Typing and open lists belong to the fields of what was selected before. Selecting the
        // same thing again leaves them alone.
        if (selection != _editor.Selection)
            _gui.Reset();
        _editor.Selection = selection;
    }

    /// <summary>
    /// Goes to the next or previous object in order of distance, whatever their order in the file.
    /// It starts from the selected object, or from the camera when no object is selected, and it
    /// wraps round at the ends.
    /// </summary>
    private void JumpToObject(int step)
    {
        int count = _editor.Document.Find("$.objects")?.Items.Count ?? 0;
        if (count == 0)
            return;
        // Objects in the order they lie along the level.
        var order = new List<(float Distance, int Index)>();
        for (int i = 0; i < count; i++)
        {
            if (_scene.TryGetObjectPosition(i, out _, out float d))
                order.Add((d, i));
        }

        if (order.Count == 0)
            return;
        // Tuples sort by distance first and then by index, so objects at the same distance keep a
        // fixed order and each of them gets its turn.
        order.Sort();
        int at = _editor.Selection.Kind == EditorSelectionKind.PlacedObject ? order.FindIndex(o => o.Index == _editor.Selection.Index) : -1;
        if (at < 0)
        {
            float here = FocusLevelDistance();
            // Picks the neighbour on the near side, so that the step below crosses the camera.
            // With objects at 10, 40 and 90 m and the camera at 50, going on starts from 40 and
            // reaches 90; going back starts from 90 and reaches 40.
            at = step > 0 ? order.FindLastIndex(o => o.Distance <= here) : order.FindIndex(o => o.Distance >= here);
            // No object on that side: -1 + 1 gives the first one, Count - 1 the last.
            if (at < 0)
                at = step > 0 ? -1 : order.Count;
        }

        // Adding Count before the second remainder turns a negative index round: with three
        // objects, 0 - 1 becomes 2, and 2 + 1 becomes 0.
        int next = ((at + step) % order.Count + order.Count) % order.Count;
        Select(EditorSelection.PlacedObject(order[next].Index));
        FlyToSelection();
    }

    /// <summary>
    /// Moves the camera to what is selected; for a road, that is the point halfway along it. With
    /// nothing selected, or something the scene cannot place, the camera stays.
    /// </summary>
    private void FlyToSelection()
    {
        EditorSelection s = _editor.Selection;
        if (s.Kind == EditorSelectionKind.PlacedObject && _scene.TryGetObjectPosition(s.Index, out Vector3 p, out _))
            _camera.FlyTo(p);
        else if (s.Kind == EditorSelectionKind.RoadPoint && TryPointWorld(s.Index, s.Point, out Vector3 w, out _))
            _camera.FlyTo(w);
        else if (s.Kind == EditorSelectionKind.Road && _scene.TryGetRoad(s.Index, out float start, out float length))
            _camera.FlyTo(_scene.PointAt(start + length / 2f, 0f).Position);
    }

    /// <summary>Ticks every 10 m along the left edge, longer every 50 m (labelled in the overlay).</summary>
    private void QueueRuler()
    {
        RoadManager? roads = _scene.Roads;
        if (roads == null)
            return;
        DebugDraw draw = DebugDraw.Of(_scene.World);
        float total = roads.TotalRoadLength;
        for (float d = 0f; d <= total; d += 10f)
        {
            RoadBase.RoadPoint p = roads.GetRoadPoint(d, 0f);
            // Lifted a little so the line does not lie in the road's surface.
            Vector3 edge = p.GetLeftEdgePosition() + new Vector3(0f, 0.06f, 0f);
            // d goes up in tens, so the remainder is 0 at 0, 50, 100 and so on, which get the long
            // tick, and 10 to 40 in between, which get the short one.
            float len = d % 50f < 0.01f ? 2.5f : 1.2f;
            draw.Line(edge, edge - p.Right * len, RulerColor);
        }
    }

    private void DrawViewOverlay()
    {
        // A level without roads has no ruler, but its document is still read below. Everything
        // from here on is drawn in screen pixels over the finished scene, at places that Project
        // works out.
        RoadManager? roads = _scene.Roads;
        if (roads != null)
        {
            float total = roads.TotalRoadLength;
            for (float d = 0f; d <= total; d += 50f)
            {
                RoadBase.RoadPoint p = roads.GetRoadPoint(d, 0f);
                // 3.5 to the left of the edge, just past the end of the 2.5 long tick that
                // QueueRuler draws there.
                if (Project(p.GetLeftEdgePosition() - p.Right * 3.5f, out Vector2 s) && OnView(s))
                    Label(_metreLabels[Whole(d)], s, EditorGui.TextColor);
            }

            for (int r = 0; r < roads.Roads.Count; r++)
            {
                if (_scene.TryGetRoad(r, out float start, out _) && Project(_scene.PointAt(start, 0f).Position + new Vector3(0f, 3.4f, 0f), out Vector2 s) && OnView(s))
                    Label(_roadLabels[r], s, new RlColor(255, 235, 80, 255));
            }
        }

        // Object markers, clickable; the selected one ringed, the one being dragged shown at its target.
        JsonTextNode? objects = _editor.Document.Find("$.objects");
        int count = objects?.Items.Count ?? 0;
        for (int i = 0; i < count; i++)
        {
            if (!_scene.TryGetObjectPosition(i, out Vector3 p, out _) || !Project(p + new Vector3(0f, 0.4f, 0f), out Vector2 s) || !OnView(s))
                continue;
            // An object without a kind is a problem the level may have while it is edited; it
            // still gets a marker, so it can be picked and mended.
            string kind = objects!.Items[i].Member("kind")?.Value ?? "?";
            bool selected = _editor.Selection.Kind == EditorSelectionKind.PlacedObject && _editor.Selection.Index == i;
            bool bad = _editor.SelectionHasProblem(EditorSelection.PlacedObject(i));
            if (bad)
                Raylib.DrawCircleLines((int)s.X, (int)s.Y, 15, EditorGui.WarnColor);
            KindStyle.DrawIcon(_gui, _editor.Registry, kind, s.X, s.Y, selected ? 10 : 8, selected);
        }

        // The document and the object's own marker keep the old place until EndDrag; this ring and
        // label only show where the mouse now points.
        if (_dragging && _dragObject >= 0 && MouseOnRoad(out int road, out float distance, out float offset, out _) && _scene.TryGetRoad(road, out float rs, out _))
        {
            bool free = _gui.KeyDown(KeyboardKey.LeftShift);
            float sd = LevelEdits.SnapDistance(distance, free), so = LevelEdits.SnapOffset(offset, free);
            // PointAt counts from the start of the level, so the road's start is added to the
            // distance along the road.
            if (Project(_scene.PointAt(rs + sd, so).Position + new Vector3(0f, 0.4f, 0f), out Vector2 g))
            {
                Raylib.DrawCircleLines((int)g.X, (int)g.Y, 12, new RlColor(255, 255, 255, 255));
                Label($"road {road}  {EditorGui.Format(sd)} m  offset {EditorGui.Format(so)}", g + new Vector2(0f, 18f), EditorGui.TextColor);
            }
        }

        // Uses the same Shift key and the same snapping as the click in HandleViewMouse, so the
        // icon stands where the object will be placed.
        if (_placing != null && MouseOnRoad(out int pr, out float pd, out float po, out _) && _scene.TryGetRoad(pr, out float ps, out _))
        {
            bool free = _gui.KeyDown(KeyboardKey.LeftShift);
            float sd = LevelEdits.SnapDistance(pd, free), so = LevelEdits.SnapOffset(po, free);
            if (Project(_scene.PointAt(ps + sd, so).Position + new Vector3(0f, 0.4f, 0f), out Vector2 g))
            {
                KindStyle.DrawIcon(_gui, _editor.Registry, _placing, g.X, g.Y, 9, false);
                Label($"{_placing}: road {pr}  {EditorGui.Format(sd)} m  offset {EditorGui.Format(so)}", g + new Vector2(0f, 18f), EditorGui.TextColor);
            }
        }

        // The selected road's points as handles.
        EditorSelection sel = _editor.Selection;
        if (sel.RoadIndex >= 0)
        {
            int points = Item(_editor.Document.Find("$.roads"), sel.Index)?.Member("points")?.Items.Count ?? 0;
            for (int i = 0; i < points; i++)
            {
                if (!TryPointWorld(sel.Index, i, out Vector3 w, out _) || !Project(w, out Vector2 s) || !OnView(s))
                    continue;
                bool on = sel.Kind == EditorSelectionKind.RoadPoint && sel.Point == i;
                // Grey marks the first point, which PickPoint passes over; white marks the
                // selected point.
                RlColor c = i == 0 ? new RlColor(140, 140, 140, 255) : on ? new RlColor(255, 255, 255, 255) : new RlColor(255, 200, 60, 255);
                Raylib.DrawRectangle((int)s.X - 6, (int)s.Y - 6, 12, 12, new RlColor(10, 10, 14, 255));
                Raylib.DrawRectangle((int)s.X - 4, (int)s.Y - 4, 8, 8, c);
                Label(_pointLabels[i], s + new Vector2(0f, -18f), c);
            }

            // The target comes back in the road's frame, so it is turned into world terms again
            // before it can be shown. The label gives the road's frame, the numbers that would be
            // written.
            if (_dragging && _dragPoint >= 0 && DragPointTarget(_gui.KeyDown(KeyboardKey.LeftShift), out Vector3 local) && _scene.RoadTransform(sel.Index) is { } t &&
                Project(t.Position + Vector3.Transform(local, t.Rotation), out Vector2 g))
            {
                Raylib.DrawRectangleLines((int)g.X - 7, (int)g.Y - 7, 14, 14, new RlColor(255, 255, 255, 255));
                Label($"[{EditorGui.Format(local.X)}, {EditorGui.Format(local.Y)}, {EditorGui.Format(local.Z)}]", g + new Vector2(0f, 18f), EditorGui.TextColor);
            }
        }
    }

    /// <summary>
    /// True inside the part of the window that the palette, the side panel, the top bar and the
    /// problem list leave free. In a window of 1280 by 720 that is x from 190 to 940 and y from 28
    /// to 588.
    /// </summary>
    private bool OnView(Vector2 s) => s.X > PaletteWidth && s.X < _width - PanelWidth && s.Y > TopBarHeight && s.Y < _height - ProblemHeight;

    /// <summary>
    /// Centres the text on the given x and puts a dark strip behind it, 4 pixels wider on each
    /// side, so it can be read over any scene.
    /// </summary>
    private void Label(string text, Vector2 at, RlColor color)
    {
        float w = _gui.Measure(text, EditorGui.SmallText);
        Raylib.DrawRectangle((int)(at.X - w / 2f - 4), (int)(at.Y - 2), (int)w + 8, 18, new RlColor(10, 12, 18, 170));
        _gui.Text(text, at.X - w / 2f, at.Y, EditorGui.SmallText, color);
    }

    // ---- Panels ----

    private void DrawTopBar()
    {
        var bar = new Rectangle(0, 0, _width, TopBarHeight);
        _gui.Panel(bar);
        float at = FocusLevelDistance();
        _scene.TryLocate(_camera.Focus, out int road, out float d, out _);
        // Rounded before it goes into the key, so the cached text is reused while the camera moves
        // within the same metre.
        string left = _topBar[(_editor.Title, _editor.UndoName, Whole(at), road, Whole(d))];
        _gui.Text(left, 8, 6, EditorGui.SmallText, EditorGui.TextColor);
        if (Raylib.GetTime() < _statusUntil)
        {
            bool warn = _statusWarn;
            string text = _status;
            float w = _gui.Measure(text, EditorGui.SmallText);
            Raylib.DrawRectangle((int)PaletteWidth, (int)TopBarHeight, (int)w + 20, 24, new RlColor(10, 12, 18, 200));
            _gui.Text(text, PaletteWidth + 10, TopBarHeight + 4, EditorGui.SmallText, warn ? EditorGui.WarnColor : new RlColor(140, 230, 140, 255));
        }

        if (_gui.Button(new Rectangle(_width - 60, 3, 54, TopBarHeight - 6), "help"))
            _help = !_help;
    }

    /// <summary>
    /// Halves go away from zero: 12.5 gives 13, where MathF.Round alone would give the even 12.
    /// </summary>
    private static int Whole(float value) => (int)MathF.Round(value, MidpointRounding.AwayFromZero);

    private void DrawPalette()
    {
        var area = new Rectangle(0, TopBarHeight, PaletteWidth, _height - TopBarHeight);
        _gui.Panel(area);
        float y = area.Y + 8;
        _gui.Text("Place an object", 10, y, EditorGui.TextSize, EditorGui.TextColor);
        y += 26;
        // True on the first frame and again after a level change that brings a different registry.
        if (_kindsOf != _editor.Registry)
        {
            // The registry's key collections box an enumerator at each foreach: the palette keeps arrays.
            _kindsOf = _editor.Registry;
            _objectKinds = _kindsOf.ObjectKinds.ToArray();
            _roadKinds = _kindsOf.RoadKinds.ToArray();
        }

        foreach (string kind in _objectKinds)
        {
            var row = new Rectangle(6, y, PaletteWidth - 12, 26);
            bool armed = _placing == kind;
            bool hover = Raylib.CheckCollisionPointRec(_gui.Mouse, row);
            if (armed || hover)
                Raylib.DrawRectangleRec(row, armed ? EditorGui.ActiveColor : EditorGui.HoverColor);
            KindStyle.DrawIcon(_gui, _editor.Registry, kind, row.X + 14, row.Y + 13, 9, false);
            _gui.Text(kind, row.X + 30, row.Y + 5, EditorGui.SmallText, EditorGui.TextColor);
            if (_gui.TakeClick(row))
            {
                // A click on the kind that is already armed puts it away again.
                _placing = armed ? null : kind;
                if (_placing != null)
                    Status($"click on the road to place {kind} (Shift: no snapping, Esc: cancel)");
            }

            y += 28;
        }

        y += 10;
        _gui.Text("Add a road", 10, y, EditorGui.TextSize, EditorGui.TextColor);
        y += 26;
        foreach (string kind in _roadKinds)
        {
            if (_gui.Button(new Rectangle(6, y, PaletteWidth - 12, 24), _addRoadLabels[kind]))
                AddRoad(kind);
            y += 28;
        }

        y += 6;
        _gui.Text("P: play from here", 10, y, EditorGui.SmallText, EditorGui.DimText);
        _gui.Text("Shift+P: from the start", 10, y + 18, EditorGui.SmallText, EditorGui.DimText);
        _gui.Text("Ctrl+P: the autopilot plays", 10, y + 36, EditorGui.SmallText, EditorGui.DimText);
        _gui.Text("B: balance figures", 10, y + 54, EditorGui.SmallText, EditorGui.DimText);
        _gui.Text("F1: all keys", 10, y + 72, EditorGui.SmallText, EditorGui.DimText);
    }

    private void AddRoad(string kind)
    {
        int roads = _editor.Document.Find("$.roads")?.Items.Count ?? 0;
        int at;
        // After the selected road, or after the road of the selected point. With no road selected,
        // an ending goes to the very end and any other kind in front of the last road. With roads
        // 0 to 3 that means index 3, and the old last road becomes 4.
        if (_editor.Selection.RoadIndex >= 0)
            at = _editor.Selection.RoadIndex + 1;
        else
            at = kind == Bowline.Game.Levels.LevelObjectRegistry.EndingRoadKind || roads == 0 ? roads : roads - 1;
        // The ending stays last: a road added after it goes before it.
        if (at == roads && roads > 0 && _editor.Document.Find(LevelEdits.RoadPath(roads - 1) + ".kind")?.Value == Bowline.Game.Levels.LevelObjectRegistry.EndingRoadKind &&
            kind != Bowline.Game.Levels.LevelObjectRegistry.EndingRoadKind)
            at = roads - 1;
        // The index has been settled above: with an ending as road 3 of 4 selected, a plain road
        // would go in at 4, which equals the count, and is brought back to 3.
        Execute(LevelEdits.AddRoad(_editor.Registry, kind, at));
        Status($"added a {kind} road as road {at}");
    }

    /// <summary>
    /// Carries out what the side panel or a shortcut asks for. Each case also checks what is
    /// selected, so a request that does not fit, such as copying a road, passes through without an
    /// edit or a message.
    /// </summary>
    private void HandlePanelRequest(PanelRequest request)
    {
        EditorSelection s = _editor.Selection;
        switch (request)
        {
            case PanelRequest.Duplicate when s.Kind == EditorSelectionKind.PlacedObject:
                {
                    JsonTextNodeReader d = new(_editor.Document, s.Path + ".distance");
                    float at = d.Number + 3f;
                    JsonTextNodeReader r = new(_editor.Document, s.Path + ".road");
                    // Keeps the copy on its road: for an object at 49 m on a road of 50 m, 52 is
                    // brought back to 50.
                    if (_scene.TryGetRoad((int)r.Number, out _, out float length))
                        at = Math.Min(at, length);
                    Execute(LevelEdits.DuplicateObject(s.Index, at));
                    Status("duplicated 3 m further on");
                    break;
                }

            case PanelRequest.Copy when s.Kind == EditorSelectionKind.PlacedObject:
                // Kept here and also put on the system clipboard, so another editor window can
                // paste it too.
                _clipboard = LevelEdits.CopyObject(_editor.Document, s.Index);
                Raylib.SetClipboardText(_clipboard);
                Status("copied (Ctrl+V pastes it here or in another level)");
                break;
            case PanelRequest.Delete when s.Kind == EditorSelectionKind.PlacedObject:
                Execute(LevelEdits.DeleteObject(s.Index));
                Status("deleted");
                break;
            case PanelRequest.InsertPoint when s.Kind == EditorSelectionKind.RoadPoint:
                {
                    int count = _editor.Document.Find(LevelEdits.RoadPath(s.Index) + ".points")?.Items.Count ?? 0;
                    TryPointWorld(s.Index, s.Point, out _, out Vector3 here);
                    float size = new JsonTextNodeReader(_editor.Document, LevelEdits.PointPath(s.Index, s.Point) + ".size").Number;
                    Vector3 position;
                    // Between two points, the new one goes in the middle of their written
                    // positions: (0, 0, 20) and (10, 0, 60) give (5, 0, 40).
                    if (s.Point + 1 < count)
                    {
                        TryPointWorld(s.Index, s.Point + 1, out _, out Vector3 next);
                        position = (here + next) / 2f;
                    }
                    else
                    {
                        // After the last point, the road is carried on by 20 in the direction it
                        // had from the point before.
                        Vector3 previous = here;
                        if (s.Point > 0)
                            TryPointWorld(s.Index, s.Point - 1, out _, out previous);
                        Vector3 dir = here - previous;
                        // With a single point, or two in the same place, there is no direction to
                        // normalize, so forward in the road's frame is used.
                        position = here + (dir.LengthSquared() > 1e-4f ? Vector3.Normalize(dir) : Vec.Forward) * 20f;
                    }

                    // Whole numbers across the ground, as in a drag without Shift; the height
                    // stays exact.
                    position = new Vector3(MathF.Round(position.X), position.Y, MathF.Round(position.Z));
                    // The new point takes over the selected point's size; a size of zero or less
                    // is replaced by 8.
                    Execute(LevelEdits.InsertPoint(s.Index, s.Point + 1, position, size > 0f ? size : 8f));
                    break;
                }
        }
    }

    private void Paste()
    {
        // The system clipboard first (another program, another editor), else this window's own copy.
        string? text = Raylib.GetClipboardText_();
        if (string.IsNullOrWhiteSpace(text))
            text = _clipboard;
        int road;
        float distance, offset;
        // The place under the mouse comes first, then the camera's focus. When neither is on a
        // road, nothing is pasted.
        if (!MouseOnRoad(out road, out distance, out offset, out _) && !_scene.TryLocate(_camera.Focus, out road, out distance, out offset))
            return;
        // The text may come from any program, so it is tried as a level object and refused with a
        // message when it is not one.
        if (text == null || !LevelEdits.TryPasteObject(text, road, MathF.Round(distance), LevelEdits.SnapOffset(offset, false), out EditCommand paste))
        {
            Status("the clipboard holds no level object", warn: true);
            return;
        }

        Execute(paste);
        Status($"pasted on road {road} at {MathF.Round(distance):0} m");
    }

    private void DrawProblems()
    {
        var area = new Rectangle(PaletteWidth, _height - ProblemHeight, _width - PaletteWidth - PanelWidth, ProblemHeight);
        _gui.Panel(area);
        // Cuts long problem texts off at the edge of the area, so they do not run under the side
        // panel. EndScissorMode must follow, or the later panels would be cut off too.
        Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        DrawProblemRows(area);
        Raylib.EndScissorMode();
    }

    private void DrawProblemRows(Rectangle area)
    {
        IReadOnlyList<ContentProblem> problems = _editor.Problems;
        float x = area.X + 10, y = area.Y + 6;
        if (problems.Count == 0)
        {
            _gui.Text("No problems: the game accepts this level.", x, y, EditorGui.TextSize, new RlColor(140, 230, 140, 255));
            _selectedProblem = -1;
            return;
        }

        _gui.Text(_problemHeading[(problems.Count, _editor.Template == null)], x, y, EditorGui.TextSize, EditorGui.WarnColor);
        y += 24;
        // Rows that fit under the heading: (132 - 30) / 20 gives 5. With 8 problems, 5 are listed
        // and the line below them says that 3 more are left.
        int rows = (int)((area.Height - 30) / 20);
        for (int i = 0; i < Math.Min(problems.Count, rows); i++)
        {
            var row = new Rectangle(area.X + 4, y, area.Width - 8, 19);
            bool on = i == _selectedProblem;
            if (on || Raylib.CheckCollisionPointRec(_gui.Mouse, row))
                Raylib.DrawRectangleRec(row, on ? EditorGui.ActiveColor : EditorGui.HoverColor);
            _gui.Text(_editor.ProblemTexts[i], x, y + 2, EditorGui.SmallText, EditorGui.TextColor);
            if (_gui.TakeClick(row))
            {
                _selectedProblem = i;
                // Turns the problem's path into a selection. A path that names nothing selectable
                // gives None; the row is then marked, but the selection and the camera stay.
                EditorSelection named = EditorSelection.FromPath(problems[i].Path);
                if (named.Kind != EditorSelectionKind.None)
                {
                    Select(named);
                    FlyToSelection();
                }
            }

            y += 20;
        }

        if (problems.Count > rows)
            _gui.Text(_moreProblems[problems.Count - rows], x, y, EditorGui.SmallText, EditorGui.DimText);
    }

    private void DrawHelp()
    {
        string[] lines =
        {
            "Mouse",
            "  left click           select an object, a road or a road point; place the kind picked on the left",
            "  left drag            move an object along and across its road (whole metres, quarter offsets)",
            "                       or a road point over the ground; hold Shift for no snapping",
            "  right or middle drag orbit the camera        wheel   zoom",
            "Keys",
            "  W A S D / arrows     move the camera (Shift: faster)      Home   back to the start",
            "  N / PageDown         next object along the road     Shift+N / PageUp   previous",
            "  Delete               delete the selected object or road point",
            "  Ctrl+D  Ctrl+C  Ctrl+V   duplicate, copy, paste (at the mouse, also into another level)",
            "  Ctrl+PageDown / Ctrl+PageUp   open the next / previous level of the list (once saved)",
            "  I                    insert a road point after the selected one    R / F   raise / lower it",
            "  Ctrl+Z   Ctrl+Y or Ctrl+Shift+Z   undo, redo (every edit, without limit)",
            "  Ctrl+S               save (atomically; a level with problems saves with a warning)",
            "  P  Shift+P  Ctrl+P   play from the camera's distance, from the start, or let the autopilot play",
            "                       (Esc returns to the editor as it was)",
            "  B                    balance figures of this level (expert and casual autopilot)",
            "  F1 or ?              this help      Esc   cancel, deselect      Ctrl+Q   quit",
            "Fields are edited in the right panel: - and + step a number, a click on it lets you type",
            "(Enter keeps it), 'x' resets a field to its default, lists have add, up, down and remove.",
            "Problems are listed at the bottom after every edit; a click selects what a problem names.",
        };
        // The height follows the number of lines, 21 pixels for each and 30 for the margins, so a
        // line can be added without other changes.
        float w = 760, h = lines.Length * 21 + 30;
        var box = new Rectangle((_width - w) / 2f, (_height - h) / 2f, w, h);
        _gui.Panel(box);
        Raylib.DrawRectangleLinesEx(box, 1, EditorGui.ActiveColor);
        float y = box.Y + 14;
        foreach (string line in lines)
        {
            bool heading = !line.StartsWith(' ') && (line == "Mouse" || line == "Keys");
            _gui.Text(line, box.X + 16, y, heading ? EditorGui.TextSize : EditorGui.SmallText, heading ? EditorGui.TextColor : new RlColor(210, 214, 226, 255));
            y += 21;
        }

        if (_gui.TakeClick(box))
            _help = false;
    }

    private void DrawQuitQuestion()
    {
        float w = 520, h = 130;
        var box = new Rectangle((_width - w) / 2f, (_height - h) / 2f, w, h);
        _gui.Panel(box);
        Raylib.DrawRectangleLinesEx(box, 2, EditorGui.WarnColor);
        _gui.Text($"{_editor.File} has unsaved changes.", box.X + 20, box.Y + 18, EditorGui.TextSize, EditorGui.TextColor);
        _gui.Text("Save them before quitting?", box.X + 20, box.Y + 42, EditorGui.TextSize, EditorGui.TextColor);
        // Three equal buttons: 520 less the outer margins of 20 and the gaps of 10 leaves 460,
        // about 153 for each.
        float bw = (w - 60) / 3f;
        // Enter and Escape are read here because HandleKeys is not called while the question is
        // open.
        if (_gui.Button(new Rectangle(box.X + 20, box.Y + 84, bw, 30), "Save and quit") || _gui.KeyPressed(KeyboardKey.Enter))
        {
            Save();
            // Quits only if the save left nothing unsaved. After a failed save the editor stays
            // open and the status line gives the reason.
            _quit = !_editor.IsDirty;
            _askQuit = false;
        }
        else if (_gui.Button(new Rectangle(box.X + 30 + bw, box.Y + 84, bw, 30), "Quit, drop them"))
        {
            // The document is still dirty when Run ends, so Run does not discard the autosave and
            // the dropped edits may still be found there.
            _quit = true;
        }
        else if (_gui.Button(new Rectangle(box.X + 40 + 2 * bw, box.Y + 84, bw, 30), "Cancel") || _gui.KeyPressed(KeyboardKey.Escape))
        {
            _askQuit = false;
        }
    }

    /// <summary>Opens the neighbouring level of the list in place of this one (its scene is built fresh); the clipboard stays.</summary>
    private void SwitchLevel(int step)
    {
        // Cleared first, so a level that cannot be opened is tried once and not again in each
        // frame.
        _pendingSwitch = 0;
        (LevelEditor Editor, EditorScene Scene)? next = OpenNeighbour?.Invoke(_editor, step);
        if (next == null)
        {
            Status("no other level to open", warn: true);
            return;
        }

        if (_figures.IsOpen)
            _figures.Toggle(_editor);
        // Only now, with the next level already open: had that failed, the present editor and
        // scene would have been kept.
        _scene.Dispose();
        _editor = next.Value.Editor;
        _scene = next.Value.Scene;
        // The sound output outlives the scenes, but each new world has to be told of it, as Open
        // does for the first.
        if (_audio != null)
            _scene.World.SetService<IAudioOutput>(_audio);
        // Typing, the armed kind and the marked problem all refer to the old level's document.
        _gui.Reset();
        _placing = null;
        _selectedProblem = -1;
        using (_scene.World.MakeCurrent())
            StartCamera();
        Status($"opened {_editor.File}");
    }

    /// <summary>
    /// Replaces whatever was shown before. Warnings stay for 8 seconds, other messages for 4.
    /// </summary>
    private void Status(string text, bool warn = false)
    {
        _status = text;
        _statusWarn = warn;
        _statusUntil = Raylib.GetTime() + (warn ? 8 : 4);
    }

    private void UpdateTitleAndAutosave()
    {
        string title = _editor.Title;
        // The title is compared first, so the window is only asked to change it when it differs.
        if (title != _title)
        {
            Raylib.SetWindowTitle(title);
            _title = title;
        }

        double now = Raylib.GetTime();
        if (now - _lastAutosave < AutosaveSeconds)
            return;
        // Set before the attempt, so a failing autosave is tried again after 30 seconds and not in
        // each frame.
        _lastAutosave = now;
        try
        {
            if (_editor.Autosave())
                Status("autosaved beside the level");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status("autosave failed: " + e.Message, warn: true);
        }
    }

    private static void SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        // The folder part is null or empty when there is no folder to make.
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
            Directory.CreateDirectory(dir);
        Image image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, full);
        // The image lies in native memory, which the garbage collector does not free.
        Raylib.UnloadImage(image);
    }
}
