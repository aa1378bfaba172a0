/*
 * Tests the automatic player in two halves: the steering, which picks a road offset from the
 * gates, banners and obstacles ahead, and the pointer, which turns a wanted move into drags, lifts
 * and clicks. Most tests build a Rig, a straight road with objects described in JSON and a
 * follower near its start, and then ask for an offset or feed the pointer frame by frame. Negative
 * offsets lie on the left. A pointer action reaches the world's input in Apply, so Apply comes
 * before the world step that should see it.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.UI;
using Bowline.Game.Autoplay;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.Levels;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.Autoplay;

public class AutopilotTests
{
    /// <summary>
    /// Owns a world with one level and a player follower; disposing the rig disposes the world. The
    /// dpi and the input radius are parameters because together they decide how far a pixel of drag
    /// moves the follower.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(string objects, float dpi = 96f, float radiusInch = 2f)
        {
            World = TestLevels.NewWorld();
            World.Screen.Dpi = dpi;
            using World.Scope scope = World.MakeCurrent();
            // Configs and object templates must be in place before the level is created from its
            // JSON. The world is current just until the constructor returns, so tests that call
            // the steering open their own scope.
            new GameConfigs().Initialize();
            LevelObjectRegistry registry = TestLevels.Registry();
            CombatLevelObjects.Register(registry);
            MathGateTemplates.Register(registry);
            PerkItemTemplates.Register(registry);
            Level = TestLevels.Create(World, TestLevels.Level(TestLevels.StraightRoad(120f), objects), registry);
            var go = new GameObject("Player", World);
            Follower = go.AddComponent<RunnerFollower_Transform>();
            Input = go.AddComponent<RunnerFollowerInput>();
            Input.runnerFollower = Follower;
            Input.inputRadiusInch = radiusInch;
            Input.SetActiveState(true);
            Follower.Initialize(Level);
            // Starts at distance 5 in the middle of the road, so an object at distance 20 is 15
            // ahead and neither side is favoured.
            Follower.TeleportToPosition(5f, 0f);
            Level.SetActiveState(true);
        }

        public World World { get; }

        public RunnerLevel Level { get; }

        public RunnerFollower_Transform Follower { get; }

        public RunnerFollowerInput Input { get; }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The cases vary density, radius and direction. The last one has a density of 0, where the
    /// pixel conversion and the input component must still agree with each other.
    /// </summary>
    [Theory]
    [InlineData(96f, 2f, 0.3f)]
    [InlineData(96f, 2f, -0.5f)]
    [InlineData(300f, 1f, 0.2f)]
    [InlineData(0f, 2f, 0.4f)]
    public void DraggingThePointerByTheComputedPixelsMovesTheOffsetThatFar(float dpi, float radius, float wanted)
    {
        using var rig = new Rig("[]", dpi, radius);
        var pointer = new AutopilotPointer();
        // With 0.3 wanted, each of the ten drags asks for 0.03. The pixels are computed anew for
        // each drag from the follower's current state.
        float step = wanted / 10f;

        // A fresh press moves nothing; then ten drags of a tenth each.
        pointer.Drag(rig.World, 0f);
        pointer.Apply(rig.World);
        rig.World.Step(1f / 60f);
        // Read after the press frame, so that anything the press itself does stays out of the
        // measured distance.
        float start = rig.Follower.ActiveRoadOffset;
        for (int i = 0; i < 10; i++)
        {
            pointer.Drag(rig.World, Autopilot.PixelsForOffset(rig.World, rig.Follower, rig.Level, step));
            pointer.Apply(rig.World);
            rig.World.Step(1f / 60f);
        }

        // One more frame: the follower reads the input component's value of the frame before at most.
        pointer.Drag(rig.World, 0f);
        pointer.Apply(rig.World);
        rig.World.Step(1f / 60f);
        // Two decimals leave room for rounding that builds up over ten drags.
        Assert.Equal(wanted, rig.Follower.ActiveRoadOffset - start, 2);
    }

    [Fact]
    public void ALongDragLiftsAndRegripsBeforeTheScreenEdge()
    {
        using var rig = new Rig("[]");
        var pointer = new AutopilotPointer();
        bool lifted = false;
        // The world is not stepped here; the test reads what Apply wrote to the input. Pushing 40
        // pixels the same way 60 times adds up to 2400, so the pointer has to let go and grip
        // again to stay within the margins, which are a fraction of the screen width.
        for (int i = 0; i < 60; i++)
        {
            pointer.Drag(rig.World, 40f);
            pointer.Apply(rig.World);
            lifted |= !rig.World.Input.PointerHeld;
            float x = rig.World.Input.PointerPosition.X;
            Assert.InRange(x, rig.World.Screen.Width * AutopilotPointer.DragMargin, rig.World.Screen.Width * (1f - AutopilotPointer.DragMargin));
        }

        Assert.True(lifted);
    }

    /// <summary>
    /// The expected sign is -1 for the left side and 1 for the right. The cases cover a gain
    /// against a loss in both orders, a division against a multiplication, and two gains where the
    /// larger must win.
    /// </summary>
    [Theory]
    [InlineData("Add", 10f, "Substract", 5f, -1)]
    [InlineData("Substract", 5f, "Add", 10f, 1)]
    [InlineData("Divide", 2f, "Multiply", 2f, 1)]
    [InlineData("Add", 5f, "Add", 20f, 1)]
    public void SteersToTheBetterSideOfTheNextGate(string leftOp, float leftN, string rightOp, float rightN, int expectedSign)
    {
        // With two dollar signs, doubled braces insert a value and single braces stay part of the
        // JSON.
        string gate = $$"""
            [ { "kind": "mathGate", "road": 0, "distance": 20, "offset": 0, "fields": { "gateWidth": 4, "sides": [
                { "type": "FireAttackMathGateType", "operation": "{{leftOp}}", "number": {{leftN}} },
                { "type": "FireAttackMathGateType", "operation": "{{rightOp}}", "number": {{rightN}} } ] } } ]
            """;
        using var rig = new Rig(gate);
        using World.Scope scope = rig.World.MakeCurrent();
        var steering = new AutopilotSteering();
        float offset = steering.ChooseOffset(rig.Follower, rig.Level);
        // Lists what the steering saw, so a failing case shows the targets and their values.
        string seen = "";
        foreach (AutopilotTarget t in steering.Targets)
            seen += $" {t.Kind}@{t.Distance}/{t.Offset}±{t.HalfWidth}={t.Value}";
        Assert.True(expectedSign == MathF.Sign(offset), $"offset {offset}, targets{seen}");
        // The right sign is not enough: an offset close to 0 would run along the line between the
        // two sides.
        Assert.True(MathF.Abs(offset) > 0.1f, $"offset {offset} sits on the gate's seam");
    }

    [Fact]
    public void ACasualSlipTakesTheWorseGateSideAndIgnoresBanners()
    {
        const string objects = """
            [ { "kind": "mathGate", "road": 0, "distance": 20, "offset": 0, "fields": { "gateWidth": 4, "sides": [
                { "type": "FireAttackMathGateType", "operation": "Add", "number": 10 },
                { "type": "FireAttackMathGateType", "operation": "Substract", "number": 5 } ] } },
              { "kind": "perkItem", "road": 0, "distance": 12, "offset": -0.5, "fields": { "perk": "FireArrowPerk" } } ]
            """;
        using var rig = new Rig(objects);
        using World.Scope scope = rig.World.MakeCurrent();
        // A chance of 1 makes both slips certain, so the outcome does not hang on the random seed.
        var slips = new AutopilotSkill { Name = AutopilotSkill.CasualName, WorseGateSideChance = 1f, MissBannerChance = 1f };
        var steering = new AutopilotSteering(slips, new Random(1));
        float offset = steering.ChooseOffset(rig.Follower, rig.Level);
        // The banner stands at -0.5, on the same side as the adding half, so going right shows
        // both slips at once.
        Assert.True(offset > 0.1f, $"offset {offset}: a slip runs for the subtracting side on the right, past the banner");
        foreach (AutopilotTarget t in steering.Targets)
            Assert.NotEqual(AutopilotTargetKind.Perk, t.Kind);

        // Same level and follower with default steering, which shows that the slips caused the
        // other choice.
        var sharp = new AutopilotSteering();
        Assert.True(sharp.ChooseOffset(rig.Follower, rig.Level) < -0.1f, "the expert takes the adding side on the left");
    }

    [Fact]
    public void AimsAtTheMiddleOfABannerSoItsArrowsLandOnIt()
    {
        const string objects = """
            [ { "kind": "perkItem", "road": 0, "distance": 25, "offset": -0.5, "fields": { "perk": "TripleShotPerk" } } ]
            """;
        using var rig = new Rig(objects);
        using World.Scope scope = rig.World.MakeCurrent();
        var steering = new AutopilotSteering();
        float offset = steering.ChooseOffset(rig.Follower, rig.Level);
        // Targets is filled by ChooseOffset, so it is read after that call. The banner is the
        // single object in this level.
        AutopilotTarget banner = steering.Targets[0];
        Assert.Equal(AutopilotTargetKind.Perk, banner.Kind);
        PerkItem item = rig.Level.GetManager<PerkItemManager>()!.PerkItems[0];
        // The target's HalfWidth is the banner's half width already multiplied by BannerAimShare.
        // Dividing by the share restores the full half width, and the aim may miss the centre by
        // at most half of that.
        float bannerHalf = banner.HalfWidth / AutopilotSteering.BannerAimShare;
        Assert.True(MathF.Abs(offset - banner.Offset) <= bannerHalf * 0.5f + 1e-3f,
            $"offset {offset} is off the middle of the banner at {banner.Offset} (half width {bannerHalf}, collider {item.boxCollider?.Size.X})");
    }

    [Fact]
    public void KeepsClearOfAnObstacleAndPrefersTheFullerBanner()
    {
        const string objects = """
            [ { "kind": "obstacle", "road": 0, "distance": 14, "offset": -0.5 },
              { "kind": "perkItem", "road": 0, "distance": 30, "offset": -0.5, "fields": { "perk": "FireArrowPerk" } },
              { "kind": "perkItem", "road": 0, "distance": 30, "offset": 0.5, "fields": { "perk": "PierceArrowPerk" } } ]
            """;
        using var rig = new Rig(objects);
        using World.Scope scope = rig.World.MakeCurrent();
        var steering = new AutopilotSteering();
        float offset = steering.ChooseOffset(rig.Follower, rig.Level);
        // Both banners are still empty at this point, so the obstacle at -0.5 is what should keep
        // the follower from going left.
        Assert.True(offset > -0.1f, $"offset {offset} runs into the obstacle on the left");

        // Past the obstacle, a banner filled by arrows wins over an empty one.
        rig.Follower.TeleportToPosition(20f, 0f);
        var perks = rig.Level.GetManager<PerkItemManager>()!;
        // Picks the left banner by its road offset, so the test does not rely on the order in
        // which the manager lists them.
        PerkItem left = perks.PerkItems[0].RunnerLevelObjectTransform!.roadOffset < 0f ? perks.PerkItems[0] : perks.PerkItems[1];
        left.IncreaseProgress(left.PerkType!.MaxValue);
        offset = steering.ChooseOffset(rig.Follower, rig.Level);
        Assert.True(offset < -0.05f, $"offset {offset} misses the full banner");
    }

    [Fact]
    public void APressAndReleaseOverAButtonClicksItOnceAndCoveredButtonsAreUnreachable()
    {
        World world = TestLevels.NewWorld();
        using (world)
        {
            Button button;
            Image cover;
            using (world.MakeCurrent())
            {
                new GameObject("EventSystem", world).AddComponent<EventSystem>();
                var canvasObject = new GameObject("Canvas", world);
                canvasObject.AddComponent<RectTransform>();
                canvasObject.AddComponent<Canvas>();
                var buttonObject = world.CreateGameObject("Button", canvasObject.Transform);
                RectTransform rect = buttonObject.AddComponent<RectTransform>();
                rect.AnchoredPosition = new Vector2(-300f, -200f);
                rect.SizeDelta = new Vector2(200f, 80f);
                buttonObject.AddComponent<Image>();
                button = buttonObject.AddComponent<Button>();
                var coverObject = world.CreateGameObject("Cover", canvasObject.Transform);
                // Both objects keep their default anchors, so their positions can be compared
                // directly: the button covers x -400 to -200 and the cover -50 to 50. They do not
                // overlap until the cover is moved.
                coverObject.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 100f);
                cover = coverObject.AddComponent<Image>();
            }

            world.Step(1f / 60f);
            int clicks = 0;
            button.OnClick += () => clicks++;
            Assert.True(AutopilotPointer.IsReachable(button));

            var pointer = new AutopilotPointer();
            // BeginClick just starts the click; the press and the release are played out by the
            // Apply calls that follow. Five frames are enough to finish it, and the frames left
            // over must not click again.
            Assert.True(pointer.BeginClick(button));
            for (int i = 0; i < 5; i++)
            {
                pointer.Apply(world);
                world.Step(1f / 60f);
            }

            Assert.Equal(1, clicks);
            Assert.False(pointer.IsClicking);

            // The same button under another graphic cannot be pressed.
            using (world.MakeCurrent())
            {
                cover.RectTransform.AnchoredPosition = button.GetComponent<RectTransform>()!.AnchoredPosition;
                // Centred on the button, 400 by 200 hides all of its 200 by 80. No frame runs
                // before the next check, so reachability has to follow the current rects.
                cover.RectTransform.SizeDelta = new Vector2(400f, 200f);
            }

            Assert.False(AutopilotPointer.IsReachable(button));
        }
    }
}
