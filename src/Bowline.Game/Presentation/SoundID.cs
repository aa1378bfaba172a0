namespace Bowline.Game.Presentation;

/// <summary>The game's one-shot sounds; the numbers are part of the saved audio records.</summary>
public enum SoundID
{
    Success = 0,
    Fail = 1,
    Button = 2,
    HitGate = 3,
    HitObstacle = 4,
    HitMoneyStack = 5,
    PlayerUpgrade = 6,
    Shoot = 7,
    ProjectileHit = 8,
    Break = 9,
}
