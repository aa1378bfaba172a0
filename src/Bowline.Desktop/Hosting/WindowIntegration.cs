using Bowline.Game.Presentation;
using Raylib_cs;

namespace Bowline.Desktop.Hosting;

/// <summary>
/// What the game asks of the window each frame: the pause panel's quit, and whether the system
/// cursor shows. (Focus reaches the game with the input, so replays carry it.)
/// </summary>
public sealed class WindowIntegration
{
    private readonly PresentationScene _presentation;
    private bool _cursorShown = true;

    public WindowIntegration(PresentationScene presentation)
    {
        _presentation = presentation;
        presentation.PauseController.OnQuitRequested += () => QuitRequested = true;
    }

    public bool QuitRequested { get; private set; }

    /// <summary>Call once per frame, before the world steps, while the window is open.</summary>
    public void BeforeFrame()
    {
        PresentationScene presentation = _presentation;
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
