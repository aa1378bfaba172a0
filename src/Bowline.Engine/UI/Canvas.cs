using System.Numerics;

namespace Bowline.Engine.UI;

/// <summary>
/// The root of a UI tree, covering the whole screen. Canvas units scale to pixels by
/// <see cref="ScaleFactor"/>; both use a bottom-left origin. A canvas is always a root: one
/// placed under another canvas still covers the screen and draws on its own.
/// Drawing order inside a canvas is depth-first, children in sibling order (later on top);
/// <see cref="CollectGraphics"/> gives exactly that list.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>Higher draws on top and receives the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Scales every text of this canvas (the player's text size); each text still fits its own rect.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Pixels per canvas unit for the world's current screen.</summary>
    public float ScaleFactor => ComputeScaleFactor(World.Screen.Width, World.Screen.Height);

    /// <summary>The canvas size in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 CanvasSize
    {
        get
        {
            float w = World.Screen.Width, h = World.Screen.Height;
            float k = ComputeScaleFactor(w, h);
            return new Vector2(w / k, h / k);
        }
    }

    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
            return 1f;
        float k = MathF.Min(screenWidth / ReferenceResolution.X, screenHeight / ReferenceResolution.Y);
        return k > 1e-4f ? k : 1e-4f;
    }

    public Vector2 ScreenToCanvas(Vector2 screenPixels) => screenPixels / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    public Rect CanvasToScreen(Rect canvasRect)
    {
        float k = ScaleFactor;
        return new Rect(canvasRect.X * k, canvasRect.Y * k, canvasRect.Width * k, canvasRect.Height * k);
    }

    /// <summary>
    /// Appends this canvas's enabled graphics on active objects in drawing order (back to
    /// front), leaving out trees under a nested canvas, which draw on their own.
    /// </summary>
    public void CollectGraphics(List<Graphic> results) => Collect(Transform, results);

    private void Collect(Transform t, List<Graphic> results)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        if (t != Transform && go.GetComponent<Canvas>() != null)
            return;
        Graphic? g = go.GetComponent<Graphic>();
        if (g != null && g.IsActiveAndEnabled)
            results.Add(g);
        for (int i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i), results);
    }

    protected override void OnEnable() => UIRegistry.Of(World).Add(this);

    protected override void OnDisable() => UIRegistry.Of(World).Remove(this);
}
