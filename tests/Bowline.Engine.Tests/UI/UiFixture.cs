/*
 * Builds the worlds, canvases, rects and buttons that the UI tests start from, and compares rects
 * with a tolerance. A world comes first, then a canvas that takes its units from that world's
 * screen, then rects and buttons placed below the canvas. The caller owns the world and disposes
 * it.
 */
using System.Numerics;
using Bowline.Engine.UI;

namespace Bowline.Engine.Tests.UI;

/// <summary>Small UI scenes: a 1000x1000 screen and a canvas whose units are pixels.</summary>
internal static class UiFixture
{
    public static World NewWorld(int width = 1000, int height = 1000)
    {
        // Rethrow lets an exception thrown in a component callback reach the test and fail it.
        var world = new World(1) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        world.Screen.Width = width;
        world.Screen.Height = height;
        return world;
    }

    public static Canvas AddCanvas(World world, string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name, world);
        go.AddComponent<RectTransform>();
        Canvas canvas = go.AddComponent<Canvas>();
        // The screen size is read once, here, so the screen must have its final size before this
        // call for one unit to equal one pixel.
        canvas.ReferenceResolution = new Vector2(world.Screen.Width, world.Screen.Height);
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rect anchored at its parent's bottom-left corner, pivot bottom-left, so (x, y, w, h) is its rect in the parent.</summary>
    public static RectTransform AddRect(World world, Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.SetAnchors(Vector2.Zero);
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Button AddButton(World world, Transform parent, string name, float x, float y, float w, float h)
    {
        RectTransform rt = AddRect(world, parent, name, x, y, w, h);
        rt.GameObject.AddComponent<Image>();
        // The Button shares its object with an Image, so the area to press is the rect passed in.
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Compares to three decimals because the rects come from float arithmetic.
    /// </summary>
    public static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
