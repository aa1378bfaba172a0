using System.Runtime.InteropServices;
using Bowline.Engine.Rendering;
using Bowline.Game.Presentation;
using Raylib_cs;

namespace Bowline.Desktop.Hosting;

/// <summary>The game's painted icon as a Raylib image, set on the window at start.</summary>
public static class WindowIcon
{
    /// <summary>Sets the icon on the open window (window managers that show one use it in the title bar and task switcher).</summary>
    public static void Apply()
    {
        Image image = ToImage(GameIcon.Paint(64));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    private static unsafe Image ToImage(Texture texture)
    {
        Image image = Raylib.GenImageColor(texture.Width, texture.Height, Color.Blank);
        Marshal.Copy(texture.Pixels, 0, (IntPtr)image.Data, texture.Pixels.Length);
        return image;
    }
}
