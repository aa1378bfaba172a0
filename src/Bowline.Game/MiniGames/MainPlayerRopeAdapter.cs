using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.Player;

namespace Bowline.Game.MiniGames;

/// <summary>The main player controller seen by the rope mini-game: its hands, its info text, its pulling hand and its squad.</summary>
public sealed class MainPlayerRopeAdapter : IRopeMiniGamePlayer
{
    private readonly MainPlayerController _controller;
    private InfoTextDisplayer? _infoTextDisplayer;

    public MainPlayerRopeAdapter(MainPlayerController controller)
    {
        _controller = controller;
    }

    public Transform? RopeHoldTransform => _controller.ropeHoldTransform;

    public Transform? SecondRopeHoldTransform => _controller.secondRopeHoldTransform;

    /// <summary>The fading displayer on the player's info text, added the first time it is needed.</summary>
    public InfoTextDisplayer? InfoTextDisplayer
    {
        get
        {
            if (_infoTextDisplayer != null && !_infoTextDisplayer.IsDestroyed)
                return _infoTextDisplayer;
            var text = _controller.infoTextDisplayer;
            if (text == null || text.IsDestroyed)
                return null;
            _infoTextDisplayer = text.GetComponent<InfoTextDisplayer>() ?? text.GameObject.AddComponent<InfoTextDisplayer>();
            _infoTextDisplayer.Attach(text);
            return _infoTextDisplayer;
        }
    }

    public int SquadMaxAllowedBowCount => _controller.playerBowSquadManager?.SquadMaxAllowedBowCount ?? GameConfigs.Instance.SquadMaxBowCount;

    public void ActivateRopePullingAnimator() => _controller.ActivateRopePullingAnimator();

    public void AddToSquad(PlayerBow playerBow) => _controller.playerBowSquadManager?.AddToSquad(playerBow);
}
