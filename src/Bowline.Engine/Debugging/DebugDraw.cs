using System.Globalization;
using System.Numerics;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Debugging;

/// <summary>
/// Debug shapes of one world, queued by game code and drawn by the host after the frame's late
/// update: lines (points, arrows, circles and numbers are built from lines) and cubes. A shape
/// with duration 0 lives for the frame it was queued in; longer ones stay until the unscaled
/// clock has run past their duration (unscaled, so they also run out while the game is paused).
/// Nothing is queued while <see cref="IsEnabled"/> is off, and the queues never grow past their
/// capacity, so a build that draws nothing costs nothing.
/// </summary>
public sealed class DebugDraw
{
    public const int DefaultCapacity = 16384;

    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Vector3 Right = Vector3.UnitX;
    private static readonly Vector3 Forward = Vector3.UnitZ;

    private readonly World _world;
    private readonly List<DebugLine> _lines = new();
    private readonly List<DebugCube> _cubes = new();
    private int _queueFrame = -1;

    private DebugDraw(World world)
    {
        _world = world;
    }

    /// <summary>The world's debug drawing, created on first use.</summary>
    public static DebugDraw Of(World world)
    {
        DebugDraw? d = world.GetService<DebugDraw>();
        if (d == null)
        {
            d = new DebugDraw(world);
            world.SetService(d);
        }

        return d;
    }

    /// <summary>The current world's debug drawing, or null without a current world.</summary>
    public static DebugDraw? Current => World.Current is { } w ? Of(w) : null;

    /// <summary>Whether shapes are queued (and the host draws them).</summary>
    public bool IsEnabled { get; set; }

    /// <summary>Most lines (and, separately, cubes) kept at once; further shapes are dropped.</summary>
    public int Capacity { get; set; } = DefaultCapacity;

    /// <summary>Applied to every point queued while set (gizmo-style drawing in an object's space); identity normally.</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    /// <summary>The current drawing colour for callers that draw with a shared colour (gizmo-style drawing).</summary>
    public Color Color { get; set; } = Color.White;

    public IReadOnlyList<DebugLine> Lines => _lines;

    public IReadOnlyList<DebugCube> Cubes => _cubes;

    public int LineCount => _lines.Count;

    public int CubeCount => _cubes.Count;

    public DebugLine GetLine(int index) => _lines[index];

    public DebugCube GetCube(int index) => _cubes[index];

    public void Line(Vector3 start, Vector3 end, Color color, float duration = 0f)
    {
        if (!IsEnabled)
            return;
        BeginQueueFrame();
        if (_lines.Count >= Capacity)
            return;
        Matrix4x4 m = Matrix;
        if (!m.IsIdentity)
        {
            start = Vector3.Transform(start, m);
            end = Vector3.Transform(end, m);
        }

        _lines.Add(new DebugLine(start, end, color, Expiry(duration)));
    }

    /// <summary>Three lines of length <paramref name="size"/> through the point, along the world's right, up and forward axes.</summary>
    public void Point(Vector3 position, Color color, float duration = 0f, float size = 0.1f)
    {
        float h = size * 0.5f;
        Line(position - Right * h, position + Right * h, color, duration);
        Line(position - Up * h, position + Up * h, color, duration);
        Line(position - Forward * h, position + Forward * h, color, duration);
    }

    /// <summary>
    /// A shaft of <paramref name="length"/> centred on <paramref name="position"/> along
    /// <paramref name="forward"/>, and a head of two lines from its front end going back by half
    /// the width and out to either side by half the width (sideways = forward × up).
    /// </summary>
    public void Arrow(float length, float width, Vector3 position, Vector3 forward, Vector3 up, Color color, float duration = 0f)
    {
        Vector3 front = position + forward * (length * 0.5f);
        Vector3 back = position - forward * (length * 0.5f);
        Line(back, front, color, duration);
        Vector3 headBase = front - forward * (width * 0.5f);
        Vector3 side = Vector3.Cross(forward, up) * (width * 0.5f);
        Line(front, headBase + side, color, duration);
        Line(front, headBase - side, color, duration);
    }

    /// <summary>
    /// A closed polygon of <paramref name="segmentCount"/> lines around <paramref name="center"/>
    /// in the plane of <paramref name="normal"/>; nothing for a count of 0 or less.
    /// </summary>
    public void Circle(Vector3 center, Vector3 normal, float radius, Color color, float duration = 0f, int segmentCount = 32)
    {
        if (segmentCount <= 0)
            return;
        GetCircleAxes(normal, out Vector3 u, out Vector3 v);
        Vector3 previous = center + v * radius;
        for (int i = 1; i <= segmentCount; i++)
        {
            float theta = 2f * MathF.PI * i / segmentCount;
            Vector3 p = center + (u * MathF.Sin(theta) + v * MathF.Cos(theta)) * radius;
            Line(previous, p, color, duration);
            previous = p;
        }
    }

    /// <summary>
    /// The circle's axes: u = normal × reference, v = normal × u (each normalised, or zero when
    /// too short), where the reference is up unless the normal is nearly vertical, then right.
    /// </summary>
    public static void GetCircleAxes(Vector3 normal, out Vector3 u, out Vector3 v)
    {
        Vector3 reference = MathF.Abs(Vector3.Dot(normal, Up)) >= 0.95f ? Right : Up;
        u = SafeNormalize(Vector3.Cross(normal, reference));
        v = SafeNormalize(Vector3.Cross(normal, u));
    }

    /// <summary>The decimal text of <paramref name="number"/> as line figures; see <see cref="Text"/>.</summary>
    public void Number(double number, Vector3 center, float digitWidth, float digitHeight, Color color, float duration = 0f)
    {
        if (!IsEnabled)
            return;
        Span<char> buffer = stackalloc char[32];
        if (number.TryFormat(buffer, out int written, "0.###", CultureInfo.InvariantCulture))
            Text(buffer[..written], center, digitWidth, digitHeight, color, duration);
    }

    /// <summary>
    /// Digits and "-" as seven-segment line figures lying in the horizontal plane through
    /// <paramref name="center"/>: each figure <paramref name="digitWidth"/> wide along x and
    /// <paramref name="digitHeight"/> deep along z, figure centres 1.5 widths apart, the whole
    /// text centred. Other characters keep their place but draw nothing.
    /// </summary>
    public void Text(ReadOnlySpan<char> text, Vector3 center, float digitWidth, float digitHeight, Color color, float duration = 0f)
    {
        if (!IsEnabled)
            return;
        float spacing = digitWidth * 1.5f;
        float firstX = -(text.Length - 1) * spacing * 0.5f;
        for (int i = 0; i < text.Length; i++)
        {
            int mask = SegmentMask(text[i]);
            if (mask == 0)
                continue;
            Vector3 c = center + new Vector3(firstX + i * spacing, 0f, 0f);
            Figure(c, digitWidth * 0.5f, digitHeight * 0.5f, mask, color, duration);
        }
    }

    /// <summary>Segments of a figure: bit 0 top, 1 upper right, 2 lower right, 3 bottom, 4 lower left, 5 upper left, 6 middle.</summary>
    public static int SegmentMask(char c) => c switch
    {
        '0' => 0b0111111,
        '1' => 0b0000110,
        '2' => 0b1011011,
        '3' => 0b1001111,
        '4' => 0b1100110,
        '5' => 0b1101101,
        '6' => 0b1111101,
        '7' => 0b0000111,
        '8' => 0b1111111,
        '9' => 0b1101111,
        '-' => 0b1000000,
        _ => 0,
    };

    private void Figure(Vector3 c, float hw, float hh, int mask, Color color, float duration)
    {
        // "Up" on the page is +z: the figures are read from above, looking down the road.
        Vector3 tl = c + new Vector3(-hw, 0f, hh), tr = c + new Vector3(hw, 0f, hh);
        Vector3 ml = c + new Vector3(-hw, 0f, 0f), mr = c + new Vector3(hw, 0f, 0f);
        Vector3 bl = c + new Vector3(-hw, 0f, -hh), br = c + new Vector3(hw, 0f, -hh);
        if ((mask & 1) != 0) Line(tl, tr, color, duration);
        if ((mask & 2) != 0) Line(tr, mr, color, duration);
        if ((mask & 4) != 0) Line(mr, br, color, duration);
        if ((mask & 8) != 0) Line(bl, br, color, duration);
        if ((mask & 16) != 0) Line(ml, bl, color, duration);
        if ((mask & 32) != 0) Line(tl, ml, color, duration);
        if ((mask & 64) != 0) Line(ml, mr, color, duration);
    }

    /// <summary>An axis-aligned cube (in the current <see cref="Matrix"/>), filled or as edges.</summary>
    public void Cube(Vector3 center, Vector3 size, Color color, bool solid, float duration = 0f)
    {
        if (!IsEnabled)
            return;
        BeginQueueFrame();
        if (_cubes.Count >= Capacity)
            return;
        Matrix4x4 local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center);
        _cubes.Add(new DebugCube(local * Matrix, color, solid, Expiry(duration)));
    }

    /// <summary>Drops what has been drawn and has run out; the host calls it after drawing a frame.</summary>
    public void ClearDrawn()
    {
        double now = _world.Time.UnscaledTime;
        RemoveExpired(_lines, now);
        RemoveExpired(_cubes, now);
    }

    /// <summary>Drops everything queued.</summary>
    public void Clear()
    {
        _lines.Clear();
        _cubes.Clear();
    }

    // Where no host draws (a headless run with debugging on), nothing calls ClearDrawn: the first
    // shape of a new frame drops what has run out, so the queues hold only live shapes.
    private void BeginQueueFrame()
    {
        int frame = _world.Time.FrameCount;
        if (frame == _queueFrame)
            return;
        _queueFrame = frame;
        ClearDrawn();
    }

    private double Expiry(float duration) => _world.Time.UnscaledTime + (duration > 0f ? duration : 0f);

    private static void RemoveExpired(List<DebugLine> list, double now)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].ExpireTime > now)
                list[kept++] = list[i];
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    private static void RemoveExpired(List<DebugCube> list, double now)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].ExpireTime > now)
                list[kept++] = list[i];
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
