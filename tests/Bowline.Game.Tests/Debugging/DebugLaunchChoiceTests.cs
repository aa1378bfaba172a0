/*
 * Builds the whole game from the shipped content and runs it to the menu, to see whether the debug
 * options panel exists there. The remote document turns the panel off in both cases, so the launch
 * flag alone separates the two results.
 */
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Debugging;
using Bowline.Game.GameFlow;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Debugging;

public sealed class DebugLaunchChoiceTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheDebugFlagOpensThePanelEvenWhenTheRemoteDocumentTurnsItOff(bool flag, bool expectPanel)
    {
        ShippedContent content = GameComposition.Load(ContentPaths.ContentDirectory);
        var logger = new Logger(null);
        using var world = new World(3, logger) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        var remote = JsonRemoteConfigClient.FromText("{\"EnableDebugOptionsPanel\": false}", "remote.json", logger);
        var services = new PlatformServices(new InMemorySettingsStore(logger), new RecordingAnalyticsClient(), remote, new LoggingHaptics(logger), new RecordingSystemBrowser(logger));
        ComposedGame game = GameComposition.Build(world, content, services, new LaunchChoices { DebugOptionsPanel = flag });

        // The loop ends at the menu or after 600 steps, ten seconds at 60 steps a second. A game
        // that never gets there fails the state assertion and does not hang the run.
        for (int i = 0; i < 60 * 10 && game.GameManager.CurrentGameState != GameState.Menu; i++)
            world.Step(1f / 60f);

        Assert.Equal(GameState.Menu, game.GameManager.CurrentGameState);
        Assert.Equal(expectPanel, world.FindFirstComponent<DebugOptionsPanel>() != null);
    }
}
