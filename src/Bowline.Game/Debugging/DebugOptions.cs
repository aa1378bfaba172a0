using System.ComponentModel;
using System.Reflection;
using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Utilities;

namespace Bowline.Game.Debugging;

/// <summary>
/// The game's options on the debug options panel: level jumps and reloads, the player's speed
/// and input radius, live camera values and money. Every option reaches the system it changes at
/// the moment it is read or written, so the panel always shows the live value.
/// </summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    public const string MainControlsCategory = "Main Controls";
    public const string LevelCategory = "Level";
    public const string MainPlayerCategory = "Gameplay - Main Player";
    public const string CameraCategory = "Camera";
    public const string CheatsCategory = "Cheats";

    private readonly World _world;
    private PropertyChangedEventHandler? _notifyPropertyChanged;

    private DebugOptions(World world) => _world = world;

    /// <summary>The panel's own change notification: (sender, property name).</summary>
    public event Action<object, string>? PropertyChanged;

    event PropertyChangedEventHandler? INotifyPropertyChanged.PropertyChanged
    {
        add => _notifyPropertyChanged += value;
        remove => _notifyPropertyChanged -= value;
    }

    /// <summary>Creates the world's options once and lists them on its debug options panel.</summary>
    public static DebugOptions CreateCurrent(World world)
    {
        DebugOptions? options = world.GetService<DebugOptions>();
        if (options == null)
        {
            options = new DebugOptions(world);
            world.SetService(options);
        }

        DebugOptionsRegistry.Of(world).AddOptionContainer(options);
        return options;
    }

    [DebugCategory(MainControlsCategory)]
    public void ResetSaveData()
    {
        GameManager.InstanceOrNull?.ResetSaveData();
        RefreshAll();
    }

    [DebugCategory(MainControlsCategory)]
    public void HardRestart() => LevelManager.InstanceOrNull?.HardRestart();

    /// <summary>The 1-based level number; writing n above 0 stores n - 1 as the level index and reloads.</summary>
    [DebugCategory(LevelCategory)]
    public int JumpToLevel
    {
        get => LevelManager.NextIndex(LinearLevelIndex);
        set
        {
            if (value <= 0)
                return;
            LinearLevelIndex = value - 1;
            ReloadCurrentLevel();
            OnPropertyChanged(nameof(JumpToLevel));
        }
    }

    [DebugCategory(LevelCategory)]
    public void ReloadCurrentLevel() => GameManager.InstanceOrNull?.RetryGameplay();

    /// <summary>The player picks it up at its next stage change or level.</summary>
    [DebugCategory(MainPlayerCategory)]
    public float MainPlayerRunnerForwardSpeed
    {
        get => GameConfigs.Instance.MainPlayerRunnerForwardSpeed;
        set
        {
            GameConfigs.Instance.MainPlayerRunnerForwardSpeed = value;
            OnPropertyChanged(nameof(MainPlayerRunnerForwardSpeed));
        }
    }

    /// <summary>Used from the next level's player on.</summary>
    [DebugCategory(MainPlayerCategory)]
    public float MainPlayerInputRadiusInInch
    {
        get => GameConfigs.Instance.MainPlayerInputRadiusInInch;
        set
        {
            GameConfigs.Instance.MainPlayerInputRadiusInInch = value;
            OnPropertyChanged(nameof(MainPlayerInputRadiusInInch));
        }
    }

    [DebugCategory(CameraCategory)]
    public float Distance
    {
        get => Camera?.distance ?? 0f;
        set => SetCamera(value, nameof(Distance));
    }

    [DebugCategory(CameraCategory)]
    public float Height
    {
        get => Camera?.height ?? 0f;
        set => SetCamera(value, nameof(Height));
    }

    [DebugCategory(CameraCategory)]
    public float PanAngle
    {
        get => Camera?.panAngle ?? 0f;
        set => SetCamera(value, nameof(PanAngle));
    }

    [DebugCategory(CameraCategory)]
    public float TiltAngle
    {
        get => Camera?.tiltAngle ?? 0f;
        set => SetCamera(value, nameof(TiltAngle));
    }

    [DebugCategory(CameraCategory)]
    [DebugNumberRange(0, 100)]
    public int PositionClampFactor
    {
        get => Camera?.positionClampFactor ?? 0;
        set
        {
            CameraController? camera = Camera;
            if (camera == null)
                return;
            camera.positionClampFactor = value;
            ShowCameraWhilePaused(camera);
            OnPropertyChanged(nameof(PositionClampFactor));
        }
    }

    [DebugCategory(CameraCategory)]
    public float ShakeAmount
    {
        get => Camera?.shakeAmount ?? 0f;
        set => SetCamera(value, nameof(ShakeAmount));
    }

    [DebugCategory(CameraCategory)]
    public float ShakeDuration
    {
        get => Camera?.shakeDuration ?? 0f;
        set => SetCamera(value, nameof(ShakeDuration));
    }

    [DebugCategory(CheatsCategory)]
    public void AddMoney_5K() => GameManager.InstanceOrNull?.MainWallet?.AddCurrency(5000f, null);

    [DebugCategory(CheatsCategory)]
    public void AddMoney_500K() => GameManager.InstanceOrNull?.MainWallet?.AddCurrency(500000f, null);

    // The camera of the game manager's gameplay controller, looked up at each read or write.
    private static CameraController? Camera => GameManager.InstanceOrNull?.gameplayController?.cameraController as CameraController;

    private int LinearLevelIndex
    {
        get => LevelManager.InstanceOrNull?.LinearLevelIndex ?? GameServices.Of(_world).GetInt(PlayerPrefKeys.LinearLevelIndex, 0);
        set
        {
            LevelManager? levels = LevelManager.InstanceOrNull;
            if (levels != null)
                levels.LinearLevelIndex = value;
            else
                GameServices.Of(_world).SetInt(PlayerPrefKeys.LinearLevelIndex, value);
        }
    }

    [DebugHidden]
    public void OnPropertyChanged(string propertyName)
    {
        PropertyChanged?.Invoke(this, propertyName);
        _notifyPropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
    }

    /// <summary>Raises the change notification for every property, so the panel re-reads all values.</summary>
    [DebugHidden]
    public void RefreshAll()
    {
        PropertyInfo[] properties = typeof(DebugOptions).GetProperties(BindingFlags.Public | BindingFlags.Instance);
        for (int i = 0; i < properties.Length; i++)
            OnPropertyChanged(properties[i].Name);
    }

    /// <summary>Writes every property's value back through its setter (re-applying side effects; the level jump reloads).</summary>
    [DebugHidden]
    public void ForceApplySetMethods()
    {
        PropertyInfo[] properties = typeof(DebugOptions).GetProperties(BindingFlags.Public | BindingFlags.Instance);

        // Read every value before writing any: the level jump's reload resets the camera to its
        // stage values, which would otherwise overwrite the tuned camera values read after it.
        var values = new object?[properties.Length];
        for (int i = 0; i < properties.Length; i++)
        {
            if (IsForceApplied(properties[i]))
                values[i] = properties[i].GetValue(this);
        }

        for (int i = 0; i < properties.Length; i++)
        {
            if (IsForceApplied(properties[i]))
                properties[i].SetValue(this, values[i]);
        }
    }

    private static bool IsForceApplied(PropertyInfo p) =>
        p.CanRead && p.CanWrite && p.GetCustomAttribute<DontForceApplyAttribute>() == null;

    private void SetCamera(float value, string propertyName)
    {
        CameraController? camera = Camera;
        if (camera == null)
            return;
        switch (propertyName)
        {
            case nameof(Distance): camera.distance = value; break;
            case nameof(Height): camera.height = value; break;
            case nameof(PanAngle): camera.panAngle = value; break;
            case nameof(TiltAngle): camera.tiltAngle = value; break;
            case nameof(ShakeAmount): camera.shakeAmount = value; break;
            case nameof(ShakeDuration): camera.shakeDuration = value; break;
        }

        ShowCameraWhilePaused(camera);
        OnPropertyChanged(propertyName);
    }

    // The open panel stops the clock, and the camera eases towards its values in game time, so
    // without this a tuned value would only show once the panel closed.
    private static void ShowCameraWhilePaused(CameraController camera)
    {
        if (camera.World.Time.TimeScale == 0f)
            camera.ForceUpdateInstantly();
    }
}
