namespace Bowline.Game.Player;

/// <summary>The sounds the player's contacts play.</summary>
public enum PlayerContactSound
{
    HitObstacle = 0,
    HitGate = 1,
}
