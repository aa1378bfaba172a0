/*
 * Moves a vertical capsule, approximated by a column of spheres, through solid colliders. Move
 * gathers the solids around the whole path once, advances in short steps and, after each step,
 * lets every solid push the spheres out, which produces the sliding. It then writes the position
 * and sets IsGrounded from upward pushes or a downward probe. The solids list is a reused buffer,
 * filled and emptied within one Move.
 */
using System.Numerics;

namespace Bowline.Engine.Physics;

/// <summary>A minimal capsule-like mover: moves by a delta, stopped by solid colliders, reports whether it stands on ground.</summary>
public sealed class CharacterController : Behaviour
{
    private const int MaxSubSteps = 64;
    private const int Iterations = 4;
    private const float GroundNormalY = 0.5f;

    private readonly List<Collider> _solids = new();

    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public Vector3 Center { get; set; } = new(0f, 1f, 0f);

    /// <summary>Layers that block the move; triggers never do.</summary>
    public int CollisionMask { get; set; } = ~0;

    /// <summary>How far below the feet ground still counts as stood on.</summary>
    public float SkinWidth { get; set; } = 0.08f;

    public bool IsGrounded { get; private set; }

    /// <summary>Moves by <paramref name="motion"/>, sliding along what blocks it.</summary>
    public void Move(Vector3 motion)
    {
        // A rejected move leaves both the position and IsGrounded as they were.
        if (IsDestroyed || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
            return;
        Transform t = Transform;
        float r = MathF.Max(Radius, 1e-3f);
        float half = MathF.Max(Height * 0.5f - r, 0f);
        float skin = MathF.Max(SkinWidth, 0f);
        Vector3 start = t.Position;

        // The capsule is a column of spheres no further apart than a radius.
        int spheres = half > 0f ? 2 + (int)(2f * half / r) : 1;
        // With radius 0.5 and height 2, half is 0.5, so 4 spheres cover a span of 1 at a spacing
        // of 1/3.
        float spacing = spheres > 1 ? 2f * half / (spheres - 1) : 0f;

        Vector3 c0 = start + Center;
        Vector3 c1 = c0 + motion;
        var reach = new Vector3(r + skin, half + r + skin, r + skin);
        var area = new Bounds(Vector3.Min(c0, c1) - reach, Vector3.Max(c0, c1) + reach);
        // The area includes the skin so that ground just below the feet is also in the list for
        // GroundBelow.
        World.Physics.GatherSolids(area, CollisionMask, t, _solids);

        // Steps are at most half a radius long until the cap is reached: a motion of 1 with radius
        // 0.5 takes 4 steps. Zero motion still takes one, so overlaps are resolved and the ground
        // is checked.
        int steps = (int)MathF.Ceiling(motion.Length() / (r * 0.5f));
        steps = Math.Clamp(steps, 1, MaxSubSteps);
        Vector3 step = motion / steps;
        Vector3 pos = start;
        bool blockedBelow = false;
        for (int s = 0; s < steps; s++)
        {
            pos += step;
            for (int it = 0; it < Iterations; it++)
            {
                bool pushed = false;
                for (int k = 0; k < spheres; k++)
                {
                    for (int i = 0; i < _solids.Count; i++)
                    {
                        // Recomputed for each solid because every push moves pos.
                        Vector3 sphere = pos + Center + new Vector3(0f, -half + k * spacing, 0f);
                        if (!_solids[i].ComputeSpherePush(sphere, r, out Vector3 push))
                            continue;
                        pos += push;
                        pushed = true;
                        float len = push.Length();
                        // Only a push at least half upward, a surface within 60 degrees of level,
                        // counts as ground, and never while the motion rises.
                        if (motion.Y <= 0f && len > 1e-7f && push.Y / len >= GroundNormalY)
                            blockedBelow = true;
                    }
                }

                if (!pushed)
                    break;
            }
        }

        t.Position = pos;
        // The probe starts at the lowest sphere's centre, so it needs the radius plus the skin to
        // reach below the feet.
        IsGrounded = blockedBelow || GroundBelow(pos + Center - new Vector3(0f, half, 0f), r + skin);
        _solids.Clear();
    }

    private bool GroundBelow(Vector3 feetSphere, float reach)
    {
        for (int i = 0; i < _solids.Count; i++)
        {
            if (_solids[i].RaycastUnit(feetSphere, -Vector3.UnitY, reach, out _, out Vector3 normal) && normal.Y >= GroundNormalY)
                return true;
        }

        return false;
    }
}
