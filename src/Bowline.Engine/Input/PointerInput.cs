/*
 * Forwards static reads to the input and screen of whichever world is current at the moment of
 * each call, storing nothing itself.
 */
using System.Numerics;

namespace Bowline.Engine.Input;

/// <summary>The input and screen of the world current on this thread.</summary>
public static class PointerInput
{
    /// <summary>
    /// Throws instead of returning defaults, so reading any member below requires a current world.
    /// </summary>
    private static World W => World.Current ?? throw new InvalidOperationException("No current world.");

    public static Vector2 Position => W.Input.PointerPosition;

    public static bool Down => W.Input.PointerDown;

    public static bool Held => W.Input.PointerHeld;

    public static bool Up => W.Input.PointerUp;

    public static float Dpi => W.Screen.Dpi;

    public static int ScreenWidth => W.Screen.Width;

    public static int ScreenHeight => W.Screen.Height;

    public static bool GetKey(Key key) => W.Input.GetKey(key);

    /// <summary>
    /// Unlike ConsumeKeyDown, this leaves the flag set, so several readers can see the same press.
    /// </summary>
    public static bool GetKeyDown(Key key) => W.Input.GetKeyDown(key);
}
