/*
 * Runs the level editor's live scene without a window, on shipped level content. A LevelEditor
 * holds the document and its edits, and an EditorScene builds the playable level from it; an edit
 * reaches the built level when Refresh is called. StartPlay and StopPlay switch between editing
 * and a run, and Step advances the clock by one fixed step. The figures test uses no scene and
 * lets LevelFigures play the document's text instead.
 */
using Bowline.Engine.Logging;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Editing;
using Bowline.Game.GameFlow;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Editing;

public class EditorSceneTests
{
    [Fact]
    public void PlayFromHereStartsAtTheChosenDistanceWithTheUnsavedEditsAndEscapeReturnsToEditing()
    {
        ShippedContent content = GameComposition.Load(ContentPaths.ContentDirectory);
        LevelEditor editor = LevelEditor.Open(ContentPaths.ContentDirectory, "level-003.json", content.Gameplay.Registry, content.Gameplay.Configs);
        using EditorScene scene = EditorScene.Create(content, editor, null, new Logger(null));
        Assert.Equal(GameState.Menu, scene.Game.GameManager.CurrentGameState);
        Assert.False(scene.Game.Presentation.Camera.Enabled);
        // Taken before the edit, so later counts can be compared with it whatever the shipped
        // level contains.
        int enemies = CountEnemies(scene);

        // An unsaved edit shows in the built level.
        Assert.True(editor.Execute(LevelEdits.PlaceObject(editor.Registry, "enemy", 0, 90, 0)));
        Assert.True(scene.Refresh());
        Assert.Equal(enemies + 1, CountEnemies(scene));
        // Placing an object selects it, so the selection's index leads to the new enemy.
        Assert.True(scene.TryGetObjectPosition(editor.Selection.Index, out _, out float placed));
        // A round trip: the distance along the track becomes a world point half a metre to the
        // side, and locating that point must give back road 0, about 90 and about 0.5.
        Assert.True(scene.TryLocate(scene.PointAt(placed, 0.5f).Position, out int road, out float distance, out float offset));
        Assert.Equal(0, road);
        Assert.Equal(90f, distance, 0.5f);
        Assert.Equal(0.5f, offset, 0.05f);

        scene.StartPlay(100f, autopilot: false);
        Assert.Equal(GameState.Gameplay, scene.Game.GameManager.CurrentGameState);
        scene.Step(FrameDriver.FixedStepSeconds);
        // One step has already moved the player, hence a narrow range starting at 100 and not an
        // exact value.
        Assert.InRange(scene.PlayerDistance, 100f, 101f);
        // The run was started without saving, so the extra enemy shows that play uses the edited
        // document.
        Assert.Equal(enemies + 1, CountEnemies(scene));
        for (int i = 0; i < 60; i++)
            scene.Step(FrameDriver.FixedStepSeconds);
        Assert.True(scene.PlayerDistance > 103f, $"the player runs on from there ({scene.PlayerDistance})");

        scene.StopPlay();
        Assert.Equal(GameState.Menu, scene.Game.GameManager.CurrentGameState);
        Assert.False(scene.Game.Presentation.Camera.Enabled);
        // Stopping puts the player back at the configured start distance, not at the 100 chosen
        // for the run.
        Assert.Equal(content.Gameplay.Configs.MainPlayerStartDistance, scene.PlayerDistance, 0.01f);

        // The autopilot starts the run from the menu itself, from the chosen place.
        scene.StartPlay(60f, autopilot: true);
        // The autopilot needs some frames in the menu before play begins. The cap of 600 steps
        // makes a run that never starts fail at the next assertion and not hang.
        for (int i = 0; i < 600 && scene.Game.GameManager.CurrentGameState != GameState.Gameplay; i++)
            scene.Step(FrameDriver.FixedStepSeconds);
        Assert.Equal(GameState.Gameplay, scene.Game.GameManager.CurrentGameState);
        Assert.True(scene.PlayerDistance >= 60f, $"{scene.PlayerDistance}");
        scene.StopPlay();
    }

    [Fact]
    public void FiguresComeFromTheAutopilotPlayingThisLevelOnly()
    {
        LevelEditor editor = LevelEditor.Open(ContentPaths.ContentDirectory, "level-003.json", GameComposition.CreateRegistry());

        LevelFigureSample expert = LevelFigures.Play(ContentPaths.ContentDirectory, editor.File, editor.Document.Text, "expert", 1);
        Assert.True(expert.Completed);
        Assert.InRange(expert.PlaySeconds, 20, 120);
        Assert.True(expert.MoneyEarned > 0);
        Assert.True(expert.CheapestUpgrade > 0);
        Assert.True(expert.GatesPassed > 0);

        (int gates, int mixed, int banners) = LevelFigures.Count(editor.Document);
        // The expected gate and banner counts are taken from the document itself, so the test
        // survives changes to the shipped level. A mixed gate is also a gate, which bounds that
        // count by the total.
        Assert.Equal(editor.Document.Get("$.objects").Items.Count(o => o.Member("kind")?.Value == "mathGate"), gates);
        Assert.InRange(mixed, 0, gates);
        Assert.Equal(editor.Document.Get("$.objects").Items.Count(o => o.Member("kind")?.Value == "perkItem"), banners);
        // An unknown player name is refused with an exception.
        Assert.Throws<ArgumentException>(() => LevelFigures.Play(ContentPaths.ContentDirectory, editor.File, editor.Document.Text, "robot", 1));
    }

    [Fact]
    public void PatrolsStandAtTheirPlacedPositionsWhileEditingAndWalkInPlay()
    {
        ShippedContent content = GameComposition.Load(ContentPaths.ContentDirectory);
        LevelEditor editor = LevelEditor.Open(ContentPaths.ContentDirectory, "level-003.json", content.Gameplay.Registry, content.Gameplay.Configs);
        using EditorScene scene = EditorScene.Create(content, editor, null, new Logger(null));
        var markers = new List<System.Numerics.Vector3>();
        // Indexes run from 0 until the first one that has no position, so the list holds a marker
        // per placed object, not just per patrol.
        for (int i = 0; scene.TryGetObjectPosition(i, out System.Numerics.Vector3 p, out _); i++)
            markers.Add(p);

        // Idle for five seconds, then once more after an edit rebuilds the level: every patrol stays on its marker.
        for (int round = 0; round < 2; round++)
        {
            // Fetched again each round, because the refresh at the end of the previous round
            // rebuilt the level and its enemies.
            List<Bowline.Game.Combat.Enemy> patrols = Patrols(scene);
            Assert.NotEmpty(patrols);
            for (int i = 0; i < 300; i++)
                scene.Step(FrameDriver.FixedStepSeconds);
            foreach (Bowline.Game.Combat.Enemy e in patrols)
            {
                // Any marker may be the nearest one, and height is flattened away so that only the
                // position on the ground counts.
                float nearest = markers.Min(m => System.Numerics.Vector3.Distance(Flat(m), Flat(e.Transform.Position)));
                Assert.True(nearest < 0.05f, $"a patrolling enemy stands {nearest:0.00} m from its marker");
            }

            // Sets the first object's distance to 31, then 32, so each round makes a real change
            // and forces a rebuild.
            Assert.True(editor.Execute(LevelEdits.SetValue(LevelEdits.ObjectPath(0), "distance", (31 + round).ToString(System.Globalization.CultureInfo.InvariantCulture))));
            Assert.True(scene.Refresh());
            // The first object has moved, so its marker must follow or a patrol standing there
            // would be compared with the old place.
            markers[0] = scene.TryGetObjectPosition(0, out System.Numerics.Vector3 moved, out _) ? moved : markers[0];
        }

        // In play the clock runs and the patrols walk.
        scene.StartPlay(0f, autopilot: false);
        scene.Step(FrameDriver.FixedStepSeconds);
        List<Bowline.Game.Combat.Enemy> walking = Patrols(scene);
        // ToList copies the positions now. A lazy query would read them after the walk and every
        // distance would be 0.
        var before = walking.Select(e => e.Transform.Position).ToList();
        for (int i = 0; i < 60; i++)
            scene.Step(FrameDriver.FixedStepSeconds);
        Assert.Contains(walking.Select((e, i) => System.Numerics.Vector3.Distance(before[i], e.Transform.Position)), d => d > 0.5f);
        scene.StopPlay();
        // Back in editing the clock is stopped again, which is what keeps patrols on their
        // markers.
        Assert.Equal(0f, scene.World.Time.TimeScale);
    }

    private static System.Numerics.Vector3 Flat(System.Numerics.Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Takes active enemies only, whereas CountEnemies below includes inactive ones so that its
    /// total doesn't depend on which enemies are switched on.
    /// </summary>
    private static List<Bowline.Game.Combat.Enemy> Patrols(EditorScene scene)
    {
        var enemies = new List<Bowline.Game.Combat.Enemy>();
        scene.Game.Scene.LevelManager.CurrentRunnerLevelInstance!.GetComponentsInChildren(enemies, includeInactive: false);
        return enemies.FindAll(e => e.isPatrolling);
    }

    private static int CountEnemies(EditorScene scene)
    {
        var level = scene.Game.Scene.LevelManager.CurrentRunnerLevelInstance!;
        var enemies = new List<Bowline.Game.Combat.Enemy>();
        level.GetComponentsInChildren(enemies, includeInactive: true);
        return enemies.Count;
    }
}
