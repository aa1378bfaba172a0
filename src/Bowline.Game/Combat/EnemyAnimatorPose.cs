using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Combat;

/// <summary>
/// The enemy's animation clips, played from its animator: it turns the "Hit" and "Die" triggers
/// and the "Moving" flag into the "Idle", "Walk", "Hit" and "Die" states and poses the code-built
/// body from the current state's time. A hit lands as a flinch backwards with a white flash; a
/// death is a fall onto the back that then sinks into the ground.
/// </summary>
public class EnemyAnimatorPose : Behaviour
{
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string HitState = "Hit";
    public const string DieState = "Die";

    public const float WalkCycleLength = 0.7f;
    public const float HitLength = 0.3f;
    public const float DieLength = 1.6f;

    /// <summary>How far the body leans back at the height of a flinch, in degrees.</summary>
    public const float FlinchAngle = 16f;

    /// <summary>The fall ends lying on the back (a quarter turn about the feet).</summary>
    public const float FallAngle = 90f;

    /// <summary>How deep the body has sunk when the death clip ends: lying down, all of it is under the road.</summary>
    public const float SinkDepth = 0.6f;

    public Animator? animator;

    /// <summary>Everything that leans, falls and sinks; turns about its origin at the feet.</summary>
    public Transform? bodyPivot;
    public Transform? leftHip;
    public Transform? rightHip;
    public Transform? leftShoulder;
    public Transform? rightShoulder;

    /// <summary>The renderers that flash on a hit.</summary>
    public MeshRenderer[] flashRenderers = Array.Empty<MeshRenderer>();
    public Color flashColor = new(1f, 1f, 1f);

    private readonly HitFlash _flash = new();
    private bool _restPosed;

    /// <summary>The body's current flash strength, 0..1 (1 at the moment a hit lands).</summary>
    public float FlashAmount => _flash.Amount;

    /// <summary>Adds the clips to an animator and starts it idle.</summary>
    public static void AddStates(Animator animator)
    {
        animator.AddState(IdleState, 1f, true);
        animator.AddState(WalkState, WalkCycleLength, true);
        animator.AddState(HitState, HitLength, false);
        animator.AddState(DieState, DieLength, false);
        animator.Play(IdleState);
    }

    protected override void LateUpdate()
    {
        Animator? a = animator;
        if (a == null || a.IsDestroyed)
            return;
        UpdateState(a);
        string? state = a.CurrentStateName;
        // Standing still is the rest pose: set once, so idle enemies cost no transform writes.
        bool idle = state == IdleState;
        if (!idle || !_restPosed)
            Pose(state, a.NormalizedTime);
        _restPosed = idle;

        // The body has sunk out of sight: nothing is left to play or to draw.
        if (a.CurrentStateName == DieState && a.IsFinished)
        {
            a.Enabled = false;
            Enabled = false;
            if (bodyPivot != null)
                bodyPivot.GameObject.SetActive(false);
        }
    }

    private static void UpdateState(Animator a)
    {
        bool moving = a.GetBool(Enemy.MovingParameter);
        string? state = a.CurrentStateName;
        if (a.ConsumeTrigger(Enemy.DieParameter))
        {
            a.ResetTrigger(Enemy.HitParameter);
            a.Play(DieState);
            return;
        }

        if (state == DieState)
            return;
        if (a.ConsumeTrigger(Enemy.HitParameter))
        {
            // Each hit starts the flinch over, so a volley keeps the body rocking.
            a.Play(HitState);
            return;
        }

        if (state == HitState && !a.IsFinished)
            return;
        string rest = moving ? WalkState : IdleState;
        if (state != rest)
            a.Play(rest);
    }

    /// <summary>Sets the body to the pose of <paramref name="state"/> at normalised time <paramref name="t"/>.</summary>
    public void Pose(string? state, float t)
    {
        float lean = 0f, sink = 0f, swing = 0f, armsUp = 0f, flash = 0f;
        switch (state)
        {
            case WalkState:
                swing = MathF.Sin(t * 2f * MathF.PI);
                break;
            case HitState:
                {
                    // Snaps back fast and eases back to standing; the flash fades quicker than the lean.
                    float k = t < 0.2f ? t / 0.2f : 1f - EaseOut((t - 0.2f) / 0.8f);
                    lean = FlinchAngle * k;
                    armsUp = 35f * k;
                    float f = 1f - t;
                    flash = f * f;
                    break;
                }

            case DieState:
                {
                    // Falls faster and faster, bumps once on the ground, lies still (greyed) for a
                    // moment, then sinks out of sight.
                    const float fallEnd = 0.3f, bumpEnd = 0.4f, sinkStart = 0.65f;
                    if (t < fallEnd)
                    {
                        float u = t / fallEnd;
                        lean = FallAngle * u * u;
                    }
                    else if (t < bumpEnd)
                    {
                        lean = FallAngle - 7f * MathF.Sin((t - fallEnd) / (bumpEnd - fallEnd) * MathF.PI);
                    }
                    else
                    {
                        lean = FallAngle;
                        sink = t <= sinkStart ? 0f : SinkDepth * EaseInOut((t - sinkStart) / (1f - sinkStart));
                    }

                    armsUp = 150f * MathF.Min(1f, t / fallEnd);
                    break;
                }
        }

        if (bodyPivot != null)
        {
            // Leaning back tips the head away from the player, towards +z.
            bodyPivot.LocalRotation = lean == 0f ? Quaternion.Identity : Quat.AngleAxis(lean, Vec.Right);
            bodyPivot.LocalPosition = new Vector3(0f, -sink + (state == WalkState ? 0.05f * MathF.Abs(swing) : 0f), 0f);
        }

        SetSwing(leftHip, 28f * swing);
        SetSwing(rightHip, -28f * swing);
        SetSwing(leftShoulder, -22f * swing + armsUp);
        SetSwing(rightShoulder, 22f * swing + armsUp);
        SetFlash(flash);
    }

    private static void SetSwing(Transform? pivot, float degrees)
    {
        if (pivot != null)
            pivot.LocalRotation = degrees == 0f ? Quaternion.Identity : Quat.AngleAxis(degrees, Vec.Right);
    }

    // Reduced motion: a hit still flinches, without the white flash.
    private void SetFlash(float amount) => _flash.Set(World, flashRenderers, flashColor, amount);

    private static float EaseInOut(float u)
    {
        u = Mathf.Clamp01(u);
        return u * u * (3f - 2f * u);
    }

    private static float EaseOut(float u)
    {
        u = Mathf.Clamp01(u);
        return 1f - (1f - u) * (1f - u);
    }
}
