/*
 * Sets up a world, a level and an initialized main player for tests, and offers shortcuts to the
 * player's parts. The constructor leaves the player in runner mode; tests that need it active call
 * Activate, then advance time with Step. Helpers that touch objects make the world current for
 * that call only. The fixture owns the world, so tests must dispose it.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Physics;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.Player;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Combat;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.Player;

/// <summary>The real main player template on a long straight road, placed and in runner mode.</summary>
public sealed class PlayerFixture : IDisposable
{
    public PlayerFixture(Action<GameConfigs>? configure = null)
    {
        World = CombatFixture.NewWorld(configure);
        Level = TestLevels.Create(World, TestLevels.Level(TestLevels.ExactRoad(300f, 8f)), CombatFixture.Registry());
        using World.Scope scope = World.MakeCurrent();
        GameObject go = World.Instantiate(PlayerTemplates.CreateMainPlayerTemplate());
        // Must be assigned before the lines below, because Follower is read through Player.
        Player = go.GetComponent<MainPlayerController>()!;
        Player.Initialize(Level);
        // The follower is placed after Initialize has received the level and before the runner
        // stage begins.
        Follower.TeleportToPosition(20f, 0f);
        Player.ChangeStageMode(GameplayStage.None, GameplayStage.Runner);
    }

    public World World { get; }

    public RunnerLevel Level { get; }

    public MainPlayerController Player { get; }

    public RunnerFollowerBase Follower => Player.runnerFollower!;

    public PlayerBow Bow => Player.playerBow!;

    public ProjectileThrowerStats Stats => Bow.projectileThrower!.Stats!;

    /// <summary>
    /// Separate from construction, so a test can record values such as the follower's width
    /// beforehand.
    /// </summary>
    public void Activate()
    {
        using World.Scope scope = World.MakeCurrent();
        Player.SetActiveState(true);
    }

    public void Step(float seconds) => CombatFixture.Step(World, seconds);

    /// <summary>Moves an object onto the player (or far away) and lets the contact pass run.</summary>
    public void MoveOntoPlayer(GameObject go, bool onto = true)
    {
        using (World.MakeCurrent())
            go.Transform.Position = onto ? Player.Transform.Position : new Vector3(0f, 0f, -100f);
        // Moving the transform alone reports no contact; one fixed step gives the world a chance
        // to find it.
        World.Step(CombatFixture.Dt);
    }

    /// <summary>A trigger box on a layer, away from the player.</summary>
    public GameObject TriggerOn(int layer, string name = "Thing")
    {
        using World.Scope scope = World.MakeCurrent();
        var go = new GameObject(name, World) { Layer = layer };
        // Parked behind the road's start until MoveOntoPlayer brings it to the player.
        go.Transform.Position = new Vector3(0f, 0f, -100f);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1f, 2f, 1f);
        return go;
    }

    public void Dispose() => World.Dispose();
}
