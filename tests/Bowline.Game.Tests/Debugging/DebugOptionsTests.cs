/*
 * Tests the options behind the debug panel without clicking on it: properties and actions are used
 * directly on scene.Options or looked up by name in the registry. Each test builds a
 * DebugTestScene, changes an option and then reads the result from the object that owns it, such
 * as the level manager, wallet, camera controller or GameConfigs.Instance. Level numbers in the
 * options count from 1, while LinearLevelIndex and LevelIndexPlayed count from 0. A level jump, a
 * reload or a camera change takes effect at once, but the runner speed waits for the next stage
 * change.
 */
using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Game.Debugging;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Tests.Debugging;

public class DebugOptionsTests
{
    [Fact]
    public void JumpingToLevelThreePlaysLinearIndexTwoAndReadsBackThree()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        Assert.Equal(0, scene.LevelIndexPlayed);

        scene.Options.JumpToLevel = 3;

        Assert.Equal(2, scene.LevelManager.LinearLevelIndex);
        Assert.Equal(2, scene.LevelIndexPlayed);
        Assert.Equal(3, scene.Options.JumpToLevel);
        // The jump builds the level without a step in between and leaves it waiting on the menu
        // instead of starting it.
        Assert.Equal(GameState.Menu, scene.GameManager.CurrentGameState);
        Assert.NotNull(scene.LevelManager.CurrentRunnerLevelInstance);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void JumpValuesBelowOneAreIgnored(int value)
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        // Level 2 is chosen first because it differs from the starting level, so an ignored value
        // can be told from one that falls back to level 1.
        scene.Options.JumpToLevel = 2;
        var level = scene.LevelManager.CurrentRunnerLevelInstance;
        // Counted after the valid jump, so that an ignored value can be shown to send no analytics
        // event either.
        int events = scene.Analytics.Events.Count;

        scene.Options.JumpToLevel = value;

        Assert.Equal(2, scene.Options.JumpToLevel);
        Assert.Equal(1, scene.LevelIndexPlayed);
        // The same instance means that the level was not even rebuilt.
        Assert.Same(level, scene.LevelManager.CurrentRunnerLevelInstance);
        Assert.Equal(events, scene.Analytics.Events.Count);
    }

    [Fact]
    public void ReloadReportsTheLevelFailedAndBuildsTheSameLevelAgain()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        scene.Options.JumpToLevel = 4;
        var before = scene.LevelManager.CurrentRunnerLevelInstance;
        // Drops the events sent so far, so the single event below can only come from the reload.
        scene.Analytics.Clear();

        scene.Options.ReloadCurrentLevel();

        Assert.Single(scene.Analytics.Events);
        Assert.Equal("level_failed", scene.Analytics.Events[0].Name);
        // The event carries the level number, 4, where the index played is 3.
        Assert.Equal(4, scene.Analytics.Events[0].Level);
        Assert.Equal(3, scene.LevelIndexPlayed);
        Assert.NotSame(before, scene.LevelManager.CurrentRunnerLevelInstance);
    }

    [Theory]
    [InlineData(nameof(DebugOptions.AddMoney_5K), 5_000f)]
    [InlineData(nameof(DebugOptions.AddMoney_500K), 500_000f)]
    public void MoneyButtonsAddToTheMainWallet(string button, float amount)
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        IMainWallet wallet = scene.GameManager.MainWallet!;
        Assert.Equal(100f, wallet.CurrencyAmount);

        // Called by name through the registry, the way a panel button finds its option. Two calls
        // show that the amounts add up: with the 5K button, 100 becomes 10,100.
        scene.Registry.FindOption(button)!.Invoke();
        scene.Registry.FindOption(button)!.Invoke();

        Assert.Equal(100f + 2f * amount, wallet.CurrencyAmount);
        // The new balance must also be in the saved settings, not only in the wallet object.
        Assert.Equal(100f + 2f * amount, GameServices.Of(scene.World).GetFloat(PlayerPrefKeys.MainWallet, 0f));
    }

    [Fact]
    public void RunnerSpeedAppliesAtTheNextStageChangeNotAtOnce()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        float shipped = GameConfigs.Instance.MainPlayerRunnerForwardSpeed;
        scene.GameManager.StartGameplay();
        scene.Step(10);
        RunnerFollowerSpeed(scene, out float before);
        Assert.Equal(shipped, before);

        scene.Options.MainPlayerRunnerForwardSpeed = shipped * 2f;
        scene.Step(10);
        // Confirms that no stage change slipped in during the ten steps; otherwise the old speed
        // would not be expected here.
        Assert.Equal(GameplayStage.Runner, scene.Gameplay.CurrentStage);
        RunnerFollowerSpeed(scene, out float stillOld);
        Assert.Equal(shipped, stillOld);
        Assert.Equal(shipped * 2f, GameConfigs.Instance.MainPlayerRunnerForwardSpeed);

        // The first road is 20 long: the player reaches the pre-ending road well within 5 s.
        for (int i = 0; i < 300 && scene.Gameplay.CurrentStage != GameplayStage.PreEnding; i++)
            scene.Step();
        // The loop also ends after 300 steps, so this assert tells arriving at the stage from
        // running out of time.
        Assert.Equal(GameplayStage.PreEnding, scene.Gameplay.CurrentStage);
        RunnerFollowerSpeed(scene, out float after);
        Assert.Equal(shipped * 2f, after);
    }

    /// <summary>
    /// Reads the base value of the follower's speed, which is compared with the configured one to
    /// see whether a stage change has taken it over.
    /// </summary>
    private static void RunnerFollowerSpeed(DebugTestScene scene, out float speed) =>
        speed = scene.Player!.Follower!.FinalSpeed.BaseValue;

    [Fact]
    public void InputRadiusGoesToTheConfiguration()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();

        scene.Options.MainPlayerInputRadiusInInch = 3.5f;

        Assert.Equal(3.5f, GameConfigs.Instance.MainPlayerInputRadiusInInch);
    }

    /// <summary>
    /// Sets each option by its registry name and reads the camera field directly. Reading back
    /// through the option alone would not show that the value had reached the camera.
    /// </summary>
    [Theory]
    [InlineData(nameof(DebugOptions.Distance), 12f)]
    [InlineData(nameof(DebugOptions.Height), 4f)]
    [InlineData(nameof(DebugOptions.PanAngle), -15f)]
    [InlineData(nameof(DebugOptions.TiltAngle), 33f)]
    [InlineData(nameof(DebugOptions.ShakeAmount), 0.25f)]
    [InlineData(nameof(DebugOptions.ShakeDuration), 2f)]
    [InlineData(nameof(DebugOptions.PositionClampFactor), 55f)]
    public void CameraOptionsReadAndWriteTheLiveCameraController(string name, float value)
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        DebugOption option = scene.Registry.FindOption(name)!;

        option.SetNumber(value);

        float actual = name switch
        {
            nameof(DebugOptions.Distance) => scene.Camera.distance,
            nameof(DebugOptions.Height) => scene.Camera.height,
            nameof(DebugOptions.PanAngle) => scene.Camera.panAngle,
            nameof(DebugOptions.TiltAngle) => scene.Camera.tiltAngle,
            nameof(DebugOptions.ShakeAmount) => scene.Camera.shakeAmount,
            nameof(DebugOptions.ShakeDuration) => scene.Camera.shakeDuration,
            _ => scene.Camera.positionClampFactor,
        };
        Assert.Equal(value, actual, 4);

        // Changed behind the panel's back (a stage change sets the camera): the option reads the live value.
        scene.Camera.distance = 21f;
        Assert.Equal(21f, scene.Options.Distance);
    }

    /// <summary>
    /// Values outside 0 to 100 are clamped, not rejected: 150 is stored as 100 and -20 as 0, even
    /// though 100 was in place before.
    /// </summary>
    [Fact]
    public void PositionClampFactorIsHeldToItsRange()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        DebugOption option = scene.Registry.FindOption(nameof(DebugOptions.PositionClampFactor))!;

        option.SetNumber(150);
        Assert.Equal(100, scene.Camera.positionClampFactor);
        option.SetNumber(-20);
        Assert.Equal(0, scene.Camera.positionClampFactor);
    }

    [Fact]
    public void ResetSaveDataClearsTheStoreSoTheFirstLevelAndStartingMoneyComeBack()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        // Moves both the level and the money away from their starting values, so the reset has
        // something to undo in each.
        scene.Options.JumpToLevel = 3;
        scene.Options.AddMoney_5K();

        scene.Options.ResetSaveData();

        Assert.Equal(1, scene.Options.JumpToLevel);
        // Back to the starting 100, without the 5,000 just added.
        Assert.Equal(100f, scene.GameManager.MainWallet!.CurrencyAmount);

        // The level on screen is the first one again, waiting on the menu.
        Assert.Equal(0, scene.LevelIndexPlayed);
        Assert.Equal(GameState.Menu, scene.GameManager.CurrentGameState);
    }

    /// <summary>
    /// Writing an option's own value back still runs its setter, so the current level is built
    /// again while the numbers stay as they were.
    /// </summary>
    [Fact]
    public void ForceApplyWritesEveryValueBackSoTheLevelJumpReloads()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        scene.Options.JumpToLevel = 2;
        // Set on the camera itself, so the write-back must use the live value; an older remembered
        // one would overwrite 27.
        scene.Camera.tiltAngle = 27f;
        var level = scene.LevelManager.CurrentRunnerLevelInstance;
        var changed = new List<string>();
        scene.Options.PropertyChanged += (_, name) => changed.Add(name);

        scene.Options.ForceApplySetMethods();

        Assert.NotSame(level, scene.LevelManager.CurrentRunnerLevelInstance);
        // Still index 1, that is level 2: a new instance of the same level.
        Assert.Equal(1, scene.LevelIndexPlayed);
        Assert.Equal(27f, scene.Camera.tiltAngle);
        Assert.Contains(nameof(DebugOptions.JumpToLevel), changed);
        Assert.Contains(nameof(DebugOptions.TiltAngle), changed);
    }

    [Fact]
    public void RefreshAllNotifiesEveryPropertyThroughBothEvents()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        var own = new List<string>();
        var standard = new List<string>();
        // The options class has two events called PropertyChanged. Its own passes the property
        // name directly, and the standard one is reached only through the interface cast below.
        scene.Options.PropertyChanged += (_, name) => own.Add(name);
        ((System.ComponentModel.INotifyPropertyChanged)scene.Options).PropertyChanged += (_, e) => standard.Add(e.PropertyName ?? string.Empty);

        scene.Options.RefreshAll();

        // Ten is the number of options that hold a value: the level, two player settings and seven
        // camera settings. The five actions have nothing to refresh.
        Assert.Equal(10, own.Count);
        // Both events must report the same names in the same order.
        Assert.Equal(own, standard);
        Assert.Contains(nameof(DebugOptions.MainPlayerRunnerForwardSpeed), own);
    }

    [Fact]
    public void OptionsAreListedUnderTheirCategoriesInOrder()
    {
        using var scene = new DebugTestScene();

        // The order matters in both lists, since the panel shows its rows under these categories.
        Assert.Equal(
            new[] { DebugOptions.MainControlsCategory, DebugOptions.LevelCategory, DebugOptions.MainPlayerCategory, DebugOptions.CameraCategory, DebugOptions.CheatsCategory },
            scene.Registry.Categories);
        var names = new List<string>();
        for (int i = 0; i < scene.Registry.Options.Count; i++)
            names.Add(scene.Registry.Options[i].Name);
        Assert.Equal(
            new[]
            {
                "ResetSaveData", "HardRestart", "JumpToLevel", "ReloadCurrentLevel", "MainPlayerRunnerForwardSpeed", "MainPlayerInputRadiusInInch",
                "Distance", "Height", "PanAngle", "TiltAngle", "PositionClampFactor", "ShakeAmount", "ShakeDuration", "AddMoney_5K", "AddMoney_500K",
            },
            names);
    }
}
