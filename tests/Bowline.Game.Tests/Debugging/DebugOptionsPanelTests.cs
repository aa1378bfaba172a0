/*
 * Drives the debug options panel as a user would, with key presses, clicks and holds on a
 * DebugTestScene, and checks the effect on the registry, the clock, the camera and the game.
 * Showing the registry opens the panel and sets the time scale to 0; hiding it sets the scale back
 * to 1. Each test with a scene makes that scene's world current for its whole length, and the
 * scope is released before the scene is disposed. A Step is usually needed after a change made
 * directly in code, so that the rows catch up before they are read or clicked.
 */
using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Engine.Input;
using Bowline.Engine.Logging;
using Bowline.Engine.UI;
using Bowline.Game.Debugging;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Tests.Debugging;

public class DebugOptionsPanelTests
{
    [Fact]
    public void F1OpensThePanelAndPausesTheClockAndTheCloseButtonResumesIt()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        // Gameplay is started so that the clock is seen running before the pause.
        scene.GameManager.StartGameplay();
        scene.Step(5);
        double gameTime = scene.World.Time.Time;

        scene.PressKey(Key.F1);

        Assert.True(scene.Registry.IsVisible);
        Assert.True(scene.Panel!.Card!.ActiveInHierarchy);
        Assert.Equal(0f, scene.World.Time.TimeScale);
        // Taken after the key press, because the clock still moves on in the course of it, as the
        // later comparison with gameTime shows. From here on it must stand still.
        double pausedAt = scene.World.Time.Time;
        scene.Step(30);
        Assert.Equal(pausedAt, scene.World.Time.Time);
        Assert.True(pausedAt > gameTime);

        scene.Click(DebugTestScene.GraphicOf(scene.Panel.CloseButton!));

        Assert.False(scene.Registry.IsVisible);
        Assert.False(scene.Panel.Card.ActiveInHierarchy);
        Assert.Equal(1f, scene.World.Time.TimeScale);
        scene.Step(5);
        Assert.True(scene.World.Time.Time > pausedAt);
    }

    [Fact]
    public void TheGearOpensThePanelAndF1ClosesIt()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        Button gear = scene.Panel!.TriggerButton!;
        Assert.True(gear.GameObject.ActiveInHierarchy);

        scene.Click(DebugTestScene.GraphicOf(gear));

        Assert.True(scene.Registry.IsVisible);
        Assert.Equal(0f, scene.World.Time.TimeScale);
        // The gear gives way to the open card and comes back once the panel closes.
        Assert.False(gear.GameObject.ActiveInHierarchy);

        scene.PressKey(Key.F1);
        Assert.False(scene.Registry.IsVisible);
        Assert.Equal(1f, scene.World.Time.TimeScale);
        Assert.True(gear.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void ATapOnTheGearInTheMenuDoesNotStartTheLevel()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();

        // The first click opens the panel and the second lands on a row inside it. A pointer press
        // in the menu would otherwise start the level, so neither may reach the game beneath.
        scene.Click(DebugTestScene.GraphicOf(scene.Panel!.TriggerButton!));
        scene.Click(DebugTestScene.GraphicOf(scene.Panel.FindRow("JumpToLevel")!.PlusButton!));

        Assert.Equal(GameState.Menu, scene.GameManager.CurrentGameState);
    }

    [Fact]
    public void PlusOnTheLevelRowJumpsToTheNextLevelWhileThePanelStaysOpen()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        scene.Registry.Show();
        scene.Step();
        DebugOptionRow row = scene.Panel!.FindRow(nameof(DebugOptions.JumpToLevel))!;
        // The row shows level numbers from 1 while LevelIndexPlayed counts from 0, so two clicks
        // lead from "1" to "3" and to index 2.
        Assert.Equal("1", row.ValueText);

        scene.Click(DebugTestScene.GraphicOf(row.PlusButton!));
        scene.Click(DebugTestScene.GraphicOf(row.PlusButton!));
        scene.Step();

        Assert.Equal(2, scene.LevelIndexPlayed);
        Assert.Equal("3", row.ValueText);
        Assert.True(scene.Registry.IsVisible);
        Assert.Equal(0f, scene.World.Time.TimeScale);
    }

    [Fact]
    public void SteppersStopAtTheRangeAndHoldingRepeatsInRealTime()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        scene.Registry.Show();
        scene.Step();
        DebugOptionRow clamp = scene.Panel!.FindRow(nameof(DebugOptions.PositionClampFactor))!;
        // Set behind the row's back to start two below the upper limit of 100; the step after it
        // lets the row pick up the new value.
        scene.Camera.positionClampFactor = 98;
        scene.Step();

        // Three clicks from 98 go to 99, then 100, and the third has no room left.
        scene.Click(DebugTestScene.GraphicOf(clamp.PlusButton!));
        scene.Click(DebugTestScene.GraphicOf(clamp.PlusButton!));
        scene.Click(DebugTestScene.GraphicOf(clamp.PlusButton!));
        scene.Step();

        Assert.Equal(100, scene.Camera.positionClampFactor);
        Assert.Equal("100", clamp.ValueText);
        // At the limit the plus button is disabled, while minus must still work for the hold that
        // follows.
        Assert.False(clamp.PlusButton!.Interactable);

        // One second held with the game paused: the first step after the delay, then every 0.06 s.
        scene.Hold(DebugTestScene.GraphicOf(clamp.MinusButton!), 60);
        // Sixty steps make one second, which is short of the 1.2 s at which steps grow tenfold, so
        // each repeat takes off 1 and the value ends between 88 and 92.
        Assert.InRange(scene.Camera.positionClampFactor, 100 - 12, 100 - 8);
    }

    /// <summary>
    /// The multiplier is ten to the power of the full 1.2 s stretches held: 1.19 s gives 1, 1.2 s
    /// gives 10, and 2.5 s, just past two stretches, gives 100. A long hold such as 60 s stops at
    /// MaxStepMultiplier.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1.19f, 1)]
    [InlineData(1.2f, 10)]
    [InlineData(2.5f, 100)]
    [InlineData(60f, DebugOptionRow.MaxStepMultiplier)]
    public void AHeldStepperStepsTenfoldForEachFurtherStretchHeld(float heldSeconds, int increments)
    {
        Assert.Equal(increments, DebugOptionRow.StepMultiplier(heldSeconds));
    }

    [Fact]
    public void HoldingAStepperSpeedsUpSoAFarValueIsReachedInSeconds()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        scene.Registry.Show();
        scene.Step();
        DebugOptionRow tilt = scene.Panel!.FindRow(nameof(DebugOptions.TiltAngle))!;
        scene.Camera.tiltAngle = 10f;
        scene.Step();

        // Three seconds: without speeding up, 0.1 every 0.06 s after the delay would be about +4.
        scene.Hold(DebugTestScene.GraphicOf(tilt.PlusButton!), 180);

        float tilted = scene.Camera.tiltAngle;
        // Roughly, from 1.2 s to 2.4 s there are 20 steps of 1, and the last 0.6 s brings 10 steps
        // of 10. That is about 120 in all, well inside the range even if the timing is a few steps
        // off.
        Assert.InRange(tilted, 10f + 80f, 10f + 200f);
        // Still on the increment's grid.
        Assert.Equal(Math.Round(tilted * 10f), tilted * 10f, 3);
        // Let go, a click is one increment again.
        scene.Click(DebugTestScene.GraphicOf(tilt.PlusButton!));
        Assert.Equal(tilted + 0.1f, scene.Camera.tiltAngle, 3);
    }

    [Fact]
    public void CameraValuesTunedOnTheOpenPanelShowAtOnceThoughTheGameIsPaused()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        scene.GameManager.StartGameplay();
        scene.Step(30);
        scene.Registry.Show();
        scene.Step();
        Assert.Equal(0f, scene.World.Time.TimeScale);
        System.Numerics.Vector3 before = scene.Camera.Transform.Position;
        Transform target = scene.Camera.TargetTransform!;
        // Height is measured from the target, so movement of the player cannot pass for a change
        // of the camera setting.
        float heightBefore = before.Y - target.Position.Y;

        DebugOptionRow height = scene.Panel!.FindRow(nameof(DebugOptions.Height))!;
        for (int i = 0; i < 5; i++)
            scene.Click(DebugTestScene.GraphicOf(height.PlusButton!));
        // The world is stepped with a time scale of 0, so the camera has to move without any game
        // time passing.
        scene.Step();

        Assert.Equal(0f, scene.World.Time.TimeScale);
        Assert.Equal(scene.Camera.height, float.Parse(height.ValueText, System.Globalization.CultureInfo.InvariantCulture), 3);
        float heightAfter = scene.Camera.Transform.Position.Y - target.Position.Y;
        Assert.True(heightAfter > heightBefore + 0.3f, $"camera height above the player {heightBefore} -> {heightAfter}");
    }

    [Fact]
    public void ActionRowsRunTheirOptionAndFloatsShowTheirValue()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        scene.Registry.Show();
        scene.Step();
        DebugOptionsPanel panel = scene.Panel!;

        scene.Click(DebugTestScene.GraphicOf(panel.FindRow(nameof(DebugOptions.AddMoney_500K))!.ActionButton!));
        DebugOptionRow speed = panel.FindRow(nameof(DebugOptions.MainPlayerRunnerForwardSpeed))!;
        scene.Click(DebugTestScene.GraphicOf(speed.PlusButton!));
        scene.Step();

        // The wallet starts at 100, and one click adds 500,000.
        Assert.Equal(500_100f, scene.GameManager.MainWallet!.CurrencyAmount);
        // A fresh GameConfigs supplies the starting speed, so the expected value does not depend
        // on the instance that the click has changed.
        float expected = new GameConfigs().MainPlayerRunnerForwardSpeed + 0.1f;
        Assert.Equal(expected, GameConfigs.Instance.MainPlayerRunnerForwardSpeed, 4);
        Assert.Equal(expected.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture), speed.ValueText);
    }

    [Fact]
    public void RowsAreHeadersThenOptionsAndAllFitOnTheCard()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        scene.Registry.Show();
        scene.Step();
        DebugOptionsPanel panel = scene.Panel!;

        var headers = new List<string>();
        // A row with a Header is a category title and the others are options, which is why the row
        // count must equal options plus headers.
        for (int i = 0; i < panel.Rows.Count; i++)
        {
            if (panel.Rows[i].Header is { } h)
                headers.Add(h);
        }

        Assert.Equal(scene.Registry.Categories, headers);
        Assert.Equal(scene.Registry.Options.Count + headers.Count, panel.Rows.Count);
        Rect card = panel.Card!.GetComponent<RectTransform>()!.GetWorldRect();
        for (int i = 0; i < panel.Rows.Count; i++)
        {
            Rect r = panel.Rows[i].RectTransform.GetWorldRect();
            // All four edges are compared in world space, so a row that sticks out on one side
            // only still fails.
            Assert.True(r.YMin >= card.YMin && r.YMax <= card.YMax && r.XMin >= card.XMin && r.XMax <= card.XMax, $"row {i} at {r} leaves the card {card}");
        }
    }

    [Fact]
    public void WithoutTheSwitchOrTheDebugFlagThePanelNeverStarts()
    {
        using var scene = new DebugTestScene(enablePanel: false);
        using World.Scope scope = scene.World.MakeCurrent();

        scene.PressKey(Key.F1);

        // The panel component is absent altogether, not just hidden, so F1 has nothing to open and
        // the clock keeps its normal speed.
        Assert.Null(scene.Panel);
        Assert.False(scene.Registry.IsVisible);
        Assert.Equal(1f, scene.World.Time.TimeScale);
        Assert.False(DebugDraw.Of(scene.World).IsEnabled);
    }

    [Fact]
    public void TheDebugFlagStartsThePanelAndDebugDrawing()
    {
        // The panel switch is off here too; only the debug host flag differs from the test above.
        using var scene = new DebugTestScene(enablePanel: false, debugHost: true);
        using World.Scope scope = scene.World.MakeCurrent();

        scene.PressKey(Key.F1);

        Assert.True(scene.Registry.IsVisible);
        Assert.Equal(0f, scene.World.Time.TimeScale);
        Assert.True(DebugDraw.Of(scene.World).IsEnabled);
    }

    [Fact]
    public void TheGearShowsABadgeForErrorsLoggedSinceThePanelWasLastOpen()
    {
        using var scene = new DebugTestScene();
        using World.Scope scope = scene.World.MakeCurrent();
        // Opening and closing once sets the point from which errors count, so anything logged
        // while the scene was built cannot light the badge.
        scene.Registry.Show();
        scene.Registry.Hide();
        scene.Step();
        Assert.False(scene.Panel!.IsErrorBadgeShown);

        Log.Error("Something broke");
        scene.Step();
        Assert.True(scene.Panel.IsErrorBadgeShown);

        // The first press opens the panel, which marks the errors as seen, and the second closes
        // it. The badge must stay off although the error is still in the log.
        scene.PressKey(Key.F1);
        scene.PressKey(Key.F1);
        Assert.False(scene.Panel.IsErrorBadgeShown);
    }
}
