namespace Bowline.Game.Utilities.Debugging;

/// <summary>The camera values a tester tunes live from the debug options (the presentation's CameraController offers them).</summary>
public interface IDebugTunableCamera
{
    float Distance { get; set; }

    float Height { get; set; }

    float PanAngle { get; set; }

    float TiltAngle { get; set; }

    /// <summary>Percent, 0..100.</summary>
    int PositionClampFactor { get; set; }

    float ShakeAmount { get; set; }

    float ShakeDuration { get; set; }
}
