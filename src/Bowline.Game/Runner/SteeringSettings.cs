using Bowline.Engine;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Runner;

/// <summary>
/// The player's steering sensitivity, kept in the settings store with the other switches. It
/// scales the runner input: 2 needs half the drag for the same sideways move, 0.5 twice as much.
/// One per world; the value is read from the store once and again on <see cref="Reload"/>, so
/// steering does not go to the store every frame.
/// </summary>
public sealed class SteeringSettings
{
    public const float Default = 1f;
    public const float Min = 0.5f;
    public const float Max = 2f;
    public const float Step = 0.25f;

    private readonly World _world;
    private float _sensitivity = Default;
    private bool _loaded;

    private SteeringSettings(World world) => _world = world;

    public static SteeringSettings Of(World world)
    {
        SteeringSettings? settings = world.GetService<SteeringSettings>();
        if (settings == null)
        {
            settings = new SteeringSettings(world);
            world.SetService(settings);
        }

        return settings;
    }

    /// <summary>"SteeringSensitivity": missing reads as 1; a stored value outside 0.5..2 (or not a number) is brought back into range.</summary>
    public float Sensitivity
    {
        get
        {
            if (!_loaded)
                Reload();
            return _sensitivity;
        }
        set
        {
            _sensitivity = Sanitize(value);
            _loaded = true;
            GameServices.Of(_world).SetFloat(PlayerPrefKeys.SteeringSensitivity, _sensitivity);
        }
    }

    /// <summary>Reads the stored value again (the store may have been emptied or edited).</summary>
    public void Reload()
    {
        _sensitivity = Sanitize(GameServices.Of(_world).GetFloat(PlayerPrefKeys.SteeringSensitivity, Default));
        _loaded = true;
    }

    public static float Sanitize(float value)
    {
        if (!float.IsFinite(value))
            return Default;
        // Steps of a quarter, so the popup's text and the stored value always agree.
        float stepped = MathF.Round(value / Step) * Step;
        return Math.Clamp(stepped, Min, Max);
    }
}
