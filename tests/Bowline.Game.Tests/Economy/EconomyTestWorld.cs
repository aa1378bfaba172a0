/*
 * Builds the world that economy tests run in, with an in-memory settings store, a recording audio
 * output, the layer setup and an initialised AudioManager. A test that needs the game manager's
 * wallet calls CreateMainWallet, which opens its own scopes and steps one frame. Items made by
 * Item are bound to the same store and handed to CreateController. Code that relies on the current
 * world runs inside a scope from Current, and Dispose ends the world.
 */
using Bowline.Engine;
using Bowline.Engine.Audio;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Game.Tests.Economy;

/// <summary>A world with a settings store, recorded audio and, on request, the game manager's wallet and the upgrades.</summary>
public sealed class EconomyTestWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public EconomyTestWorld(int seed = 1)
    {
        // Rethrow lets an exception thrown inside an engine callback surface in the test.
        World = new World(seed, new Logger(null)) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        Store = new InMemorySettingsStore();
        World.SetService<ISettingsStore>(Store);
        Audio = new RecordingAudioOutput();
        World.SetService<IAudioOutput>(Audio);
        TagsAndLayers.Apply(World.Physics.Layers);
        using World.Scope scope = World.MakeCurrent();
        // Comes after the audio output is registered, so that what the manager plays is recorded
        // in Audio.
        new GameObject("AudioManager", World).AddComponent<AudioManager>().Initialize();
    }

    public World World { get; }

    public InMemorySettingsStore Store { get; }

    public RecordingAudioOutput Audio { get; }

    public PlayerWallet? Wallet { get; private set; }

    public World.Scope Current() => World.MakeCurrent();

    /// <summary>A game manager whose main wallet is a <see cref="PlayerWallet"/> (created at its first frame).</summary>
    public PlayerWallet CreateMainWallet(int startingMoney = 0)
    {
        using (World.MakeCurrent())
        {
            GameManager manager = new GameObject("GameManager", World).AddComponent<GameManager>();
            manager.gameConfigs = new GameConfigs { StartingMoney = startingMoney };
            manager.mainWalletFactory = PlayerWallet.Create;
        }

        // The wallet is made during the first frame, so the config and the factory must be set
        // before this step and Main can only be read after it.
        World.Step(Dt);
        using (World.MakeCurrent())
            Wallet = PlayerWallet.Main ?? throw new InvalidOperationException("The game manager made no PlayerWallet.");
        return Wallet;
    }

    public UpgradesController CreateController(PlayerWallet? wallet, params UpgradeItemBase[] items)
    {
        using World.Scope scope = World.MakeCurrent();
        UpgradesController controller = new GameObject("Upgrades", World).AddComponent<UpgradesController>();
        // The items must be in the list before Initialize, which sorts them by priority and
        // initialises them. A null wallet is accepted, and then nothing can be bought.
        controller.AllUpgradeItems.AddRange(items);
        controller.Initialize(wallet);
        return controller;
    }

    /// <summary>Names of the clips played since creation, oldest first.</summary>
    public List<string> Sounds()
    {
        var names = new List<string>();
        for (int i = 0; i < Audio.Plays.Count; i++)
            names.Add(Audio.Plays[i].Clip.Name);
        return names;
    }

    /// <summary>An upgrade item bound to this world's store, as its controller would bind it.</summary>
    public T Item<T>(int[] prices, float[] effects, int priority = 0, DisplayOrder display = DisplayOrder.OnEnd) where T : UpgradeItemBase, new()
    {
        var item = new T { Prices = prices, Effects = effects, Priority = priority, Display = display, DisplayName = typeof(T).Name };
        item.BindTo(World);
        return item;
    }

    public void Dispose() => World.Dispose();
}
