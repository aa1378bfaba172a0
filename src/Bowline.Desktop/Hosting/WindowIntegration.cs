using Bowline.Engine;
using Bowline.Game.Presentation;
using Raylib_cs;

namespace Bowline.Desktop.Hosting;

/// <summary>
/// What the window tells the game and the game asks of the window each frame: focus (the game
/// pauses when it loses it), the pause panel's quit, and whether the system cursor shows.
/// </summary>
public sealed class WindowIntegration
{
    private readonly World _world;
    private readonly PresentationScene _presentation;
    private bool _hadFocus = true;
    private bool _cursorShown = true;

    public WindowIntegration(World world, PresentationScene presentation)
    {
        _world = world;
        _presentation = presentation;
        presentation.PauseController.OnQuitRequested += () => QuitRequested = true;
    }

    public bool QuitRequested { get; private set; }

    /// <summary>Call once per frame, before the world steps, while the window is open.</summary>
    public void BeforeFrame()
    {
        PresentationScene presentation = _presentation;

        bool focused = Raylib.IsWindowFocused();
        if (focused != _hadFocus)
        {
            _hadFocus = focused;
            using (_world.MakeCurrent())
                presentation.PauseController.SetFocus(focused);
        }

        bool showCursor = presentation.Cursor.IsSystemCursorVisible;
        if (showCursor != _cursorShown)
        {
            _cursorShown = showCursor;
            if (showCursor)
                Raylib.ShowCursor();
            else
                Raylib.HideCursor();
        }
    }
}
