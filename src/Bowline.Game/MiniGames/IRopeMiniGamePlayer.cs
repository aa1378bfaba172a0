using Bowline.Engine;
using Bowline.Game.Player;

namespace Bowline.Game.MiniGames;

/// <summary>
/// What the rope mini-game needs of the main player controller besides its transform and road
/// follower: the two hands that hold the snapper rope, the info text, the pulling animation and
/// the squad that receives the created bows.
/// </summary>
public interface IRopeMiniGamePlayer
{
    Transform? RopeHoldTransform { get; }

    Transform? SecondRopeHoldTransform { get; }

    InfoTextDisplayer? InfoTextDisplayer { get; }

    /// <summary>Most bows the squad accepts.</summary>
    int SquadMaxAllowedBowCount { get; }

    void ActivateRopePullingAnimator();

    /// <summary>Adds a created bow to the squad (a full squad refuses it).</summary>
    void AddToSquad(PlayerBow playerBow);
}
