using System.Numerics;
using Bowline.Desktop.Rendering;
using Bowline.Engine.Mathematics;
using Raylib_cs;

namespace Bowline.Desktop.Editing;

/// <summary>
/// The editor's camera: it looks at a focus point from a yaw, a pitch and a distance. Dragging
/// orbits, the wheel zooms, keys slide the focus over the ground; it flies to objects smoothly.
/// Everything here is in the game's frame (x right, y up, z forward).
/// </summary>
public sealed class FreeCamera
{
    public const float MinDistance = 4f;
    public const float MaxDistance = 250f;

    private Vector3? _flyTo;

    public Vector3 Focus { get; set; }

    /// <summary>Degrees about y; 0 looks along +z.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees down from the horizon.</summary>
    public float Pitch { get; set; } = 35f;

    public float Distance { get; set; } = 30f;

    public Vector3 Forward
    {
        get
        {
            float yaw = Yaw * Mathf.Deg2Rad, pitch = Pitch * Mathf.Deg2Rad;
            return Vector3.Normalize(new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)));
        }
    }

    /// <summary>Along the ground, the way the camera looks.</summary>
    public Vector3 FlatForward => new(MathF.Sin(Yaw * Mathf.Deg2Rad), 0f, MathF.Cos(Yaw * Mathf.Deg2Rad));

    public Vector3 Position => Focus - Forward * Distance;

    public Quaternion Rotation => Quat.LookRotation(Forward, Vec.Up);

    public void FlyTo(Vector3 focus) => _flyTo = focus;

    public void LookAlong(Vector3 focus, Vector3 forward)
    {
        Focus = focus;
        Yaw = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
        _flyTo = null;
    }

    /// <summary>Reads the mouse and keys for this frame; <paramref name="mouseFree"/> is false when a panel has the mouse, <paramref name="keysFree"/> when a field has the keys.</summary>
    public void Update(float dt, bool mouseFree, bool keysFree)
    {
        if (mouseFree && (Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle)))
        {
            Vector2 d = Raylib.GetMouseDelta();
            Yaw += d.X * 0.3f;
            Pitch = Math.Clamp(Pitch + d.Y * 0.25f, 5f, 89f);
        }

        if (mouseFree)
        {
            float wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0f)
                Distance = Math.Clamp(Distance * MathF.Pow(0.88f, wheel), MinDistance, MaxDistance);
        }

        if (keysFree && !Raylib.IsKeyDown(KeyboardKey.LeftControl) && !Raylib.IsKeyDown(KeyboardKey.RightControl))
        {
            Vector3 move = Vector3.Zero;
            Vector3 f = FlatForward;
            Vector3 right = Vec.RightOf(f);
            if (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up))
                move += f;
            if (Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down))
                move -= f;
            if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right))
                move += right;
            if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left))
                move -= right;
            if (move != Vector3.Zero)
            {
                float speed = (Raylib.IsKeyDown(KeyboardKey.LeftShift) ? 3f : 1f) * MathF.Max(12f, Distance);
                Focus += Vector3.Normalize(move) * speed * dt;
                _flyTo = null;
            }
        }

        if (_flyTo is { } target)
        {
            Focus = Vector3.Lerp(Focus, target, Math.Min(1f, dt * 8f));
            if (Vector3.Distance(Focus, target) < 0.05f)
            {
                Focus = target;
                _flyTo = null;
            }
        }
    }

    /// <summary>The Raylib camera the scene renderer draws with for this view (its x mirrored).</summary>
    public Camera3D ToRaylib(float fieldOfView) => new()
    {
        Position = RaylibSpace.ToRaylib(Position),
        Target = RaylibSpace.ToRaylib(Position + Forward),
        Up = RaylibSpace.ToRaylib(Vector3.Transform(Vec.Up, Rotation)),
        FovY = fieldOfView,
        Projection = CameraProjection.Perspective,
    };
}
