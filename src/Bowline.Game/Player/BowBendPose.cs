using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Player;

/// <summary>
/// The bow's bending clip: poses the two limbs from the animator's normalised time (0 at rest,
/// 1 fully drawn), turning each limb's pivot back so the tips, and the string ends on them, come in.
/// </summary>
public class BowBendPose : Behaviour
{
    public Animator? animator;
    public Transform? upperLimbPivot;
    public Transform? lowerLimbPivot;

    /// <summary>How far each limb turns when fully drawn, in degrees.</summary>
    public float maxBendAngle = 28f;

    public void Sample(float normalizedTime)
    {
        float t = Mathf.Clamp01(normalizedTime);
        if (upperLimbPivot != null)
            upperLimbPivot.LocalRotation = Quat.AngleAxis(-maxBendAngle * t, Vec.Right);
        if (lowerLimbPivot != null)
            lowerLimbPivot.LocalRotation = Quat.AngleAxis(maxBendAngle * t, Vec.Right);
    }

    protected override void LateUpdate()
    {
        if (animator != null)
            Sample(animator.NormalizedTime);
    }
}
