using Bowline.Engine;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Player;

/// <summary>Drives a character animator's "IsMoving" and "IsHit" parameters; templates or animations may bind it.</summary>
public class PlayerAnimatorController : Behaviour
{
    public const string IsMovingParameter = "IsMoving";
    public const string IsHitParameter = "IsHit";

    public Animator? animator;

    public void SetMovingAnim(bool isMoving) => animator?.SetBool(IsMovingParameter, isMoving);

    public void SetHitAnim() => animator?.SetTrigger(IsHitParameter);
}
