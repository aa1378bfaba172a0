/*
 * Composes the whole game from the shipped content and checks that the launch choice for the debug
 * panel wins over the remote configuration.
 */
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
        // The remote document says false in both cases, so the flag is the only thing that differs
        // between them.
        var remote = JsonRemoteConfigClient.FromText("{\"EnableDebugOptionsPanel\": false}", "remote.json", logger);
        var services = new PlatformServices(new InMemorySettingsStore(logger), new RecordingAnalyticsClient(), remote, new LoggingHaptics(logger), new RecordingSystemBrowser(logger));
        using var game = GameHarness.Compose(content, seed: 3, services: services, choices: new LaunchChoices { DebugOptionsPanel = flag }, logger: logger);

        // Stepping stops at the menu or after MenuFrames, so the state assert below catches a game
        // that never got there. Only then does a missing panel mean that it was not started.
        game.StepUntil(() => game.State == GameState.Menu, GameHarness.MenuFrames);

        Assert.Equal(GameState.Menu, game.State);
        Assert.Equal(expectPanel, game.World.FindFirstComponent<DebugOptionsPanel>() != null);
    }
}
