using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Editing;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Editing;

public class ContentReloaderTests
{
    [Fact]
    public void ASavedLevelReloadsAtTheMenuNeverInPlayAndABrokenSaveKeepsWhatWasLoaded()
    {
        string dir = ContentPaths.CopyToTemp();
        try
        {
            ShippedContent content = GameComposition.Load(dir);
            using GameHarness harness = GameHarness.Compose(content, seed: 1);
            harness.StepToMenu();
            ComposedGame game = harness.Composed!;
            var watcher = new ContentReloader(dir);
            Assert.False(watcher.HasChanged());

            // Saved by the editor while the player is in the level: the level stays as it is.
            harness.StartGameplay();
            Bowline.Game.Runner.RunnerLevel playing = game.Scene.LevelManager.CurrentRunnerLevelInstance!;
            LevelEditor editor = LevelEditor.Open(dir, "1", content.Gameplay.Registry);
            Assert.True(editor.Execute(LevelEdits.SetValue("$", "name", "\"Renamed\"")));
            editor.Save();
            Assert.True(watcher.HasChanged());
            Assert.False(watcher.TryReload(game));
            Assert.Same(playing, game.Scene.LevelManager.CurrentRunnerLevelInstance);

            // Back at the menu the new file is in use, and the menu's level is built from it.
            harness.Run(scene => scene.GameManager.RetryGameplay());
            Assert.True(watcher.TryReload(game));
            Assert.Empty(watcher.Problems);
            Assert.Equal("Level Renamed", game.Scene.LevelManager.CurrentRunnerLevelInstance!.GameObject.Name);
            Assert.False(watcher.HasChanged());

            // A broken save is reported by the checker; the game keeps the levels it had.
            File.WriteAllText(Path.Combine(dir, "levels", "level-001.json"), "{ \"name\": ");
            Assert.False(watcher.TryReload(game));
            Assert.Contains(watcher.Problems, p => p.File == "levels/level-001.json" && p.Path == "$");
            Assert.Equal("Level Renamed", game.Scene.LevelManager.CurrentRunnerLevelInstance!.GameObject.Name);
            Assert.Equal(content.Gameplay.Levels.Length, game.Scene.LevelManager.levelDatas.Length);

            // A changed configuration is checked but waits for the next launch.
            File.AppendAllText(Path.Combine(dir, "game-configs.json"), "\n");
            File.Copy(Path.Combine(ContentPaths.ContentDirectory, "levels", "level-001.json"), Path.Combine(dir, "levels", "level-001.json"), true);
            Assert.True(watcher.TryReload(game));
            Assert.Equal(new[] { "game-configs.json" }, watcher.NeedRestart);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
