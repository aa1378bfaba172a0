/*
 * Stands in for the main player so that a test controls its speed, direction and squad limit.
 * Create builds the object with its follower, hands and info text; after that SetActiveState turns
 * walking on or off and Update carries it out. Squad and PullingAnimatorCalls record what the
 * player was given or asked to do, and the interface methods with empty bodies ignore their calls.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.MiniGames;
using Bowline.Game.Player;
using Bowline.Game.Runner;

namespace Bowline.Game.Tests.MiniGames;

/// <summary>
/// A main player for the rope mini-game: it walks along a direction at its follower's speed
/// when told to, has two hands and an info text, and keeps the bows handed to its squad.
/// </summary>
public sealed class RopeTestPlayer : Behaviour, IGameplayPlayer, IRopeMiniGamePlayer
{
    /// <summary>
    /// Multiplied by the speed without being normalised, so it must have length 1 for the player to
    /// walk at the follower's speed.
    /// </summary>
    public Vector3 walkDirection = new(0f, 0f, 1f);
    public bool isWalking;
    public int squadMax = 12;

    public RunnerFollowerBase? RunnerFollower { get; private set; }

    public Transform? RopeHoldTransform { get; private set; }

    public Transform? SecondRopeHoldTransform { get; private set; }

    public InfoTextDisplayer? InfoTextDisplayer { get; private set; }

    public int SquadMaxAllowedBowCount => squadMax;

    public List<PlayerBow> Squad { get; } = new();

    public int PullingAnimatorCalls { get; private set; }

    public event Action? OnDeath;

    public event Action? OnLevelFinished;

    public static RopeTestPlayer Create(World world, float speed)
    {
        var go = new GameObject("Player", world);
        RunnerFollower_Transform follower = go.AddComponent<RunnerFollower_Transform>();
        // Only the base value is set; Update reads FinalValue, so modifiers put on the follower's
        // speed change the walking pace too.
        follower.FinalSpeed.SetBaseValue(speed);
        RopeTestPlayer player = go.AddComponent<RopeTestPlayer>();
        player.RunnerFollower = follower;
        var left = world.CreateGameObject("HandLeft", go.Transform);
        // The hands are children of the player, mirrored at 0.3 to each side, so they move along
        // with it as it walks.
        left.Transform.LocalPosition = new Vector3(-0.3f, 1.2f, 0.3f);
        var right = world.CreateGameObject("HandRight", go.Transform);
        right.Transform.LocalPosition = new Vector3(0.3f, 1.2f, 0.3f);
        player.RopeHoldTransform = left.Transform;
        player.SecondRopeHoldTransform = right.Transform;
        var info = world.CreateGameObject("Info", go.Transform);
        InfoTextDisplayer displayer = info.AddComponent<InfoTextDisplayer>();
        displayer.Attach(info.AddComponent<Bowline.Engine.Rendering.TextMesh3D>());
        player.InfoTextDisplayer = displayer;
        return player;
    }

    public void Initialize(RunnerLevel runnerLevel)
    {
    }

    public void SetActiveState(bool isActive) => isWalking = isActive;

    public void ChangeStageMode(GameplayStage previousStage, GameplayStage currentStage)
    {
    }

    public void AddCollectedPerk(Component perkItem)
    {
    }

    public void ActivateRopePullingAnimator() => PullingAnimatorCalls++;

    public void AddToSquad(PlayerBow playerBow)
    {
        // A bow offered to a full squad is ignored silently: it is neither parented to the player
        // nor listed. With the default limit the 13th bow is dropped.
        if (Squad.Count >= squadMax)
            return;
        playerBow.Transform.SetParent(Transform, true);
        Squad.Add(playerBow);
    }

    protected override void Update()
    {
        // Moves the transform directly by speed times frame time; at speed 5 and a frame of 0.02 s
        // that is 0.1 units.
        if (isWalking && RunnerFollower != null)
            Transform.Position += walkDirection * (RunnerFollower.FinalSpeed.FinalValue * World.Time.DeltaTime);
    }

    /// <summary>
    /// Walking or reaching the end of a road raises neither event; they fire only when a test calls
    /// this, death first.
    /// </summary>
    public void RaiseEvents()
    {
        OnDeath?.Invoke();
        OnLevelFinished?.Invoke();
    }
}
