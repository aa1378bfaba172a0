using Bowline.Engine;

namespace Bowline.Game.GameFlow;

/// <summary>What the gameplay controller needs from the camera controller (the presentation's CameraController implements it).</summary>
public interface IGameplayCamera
{
    Transform? TargetTransform { get; set; }

    Transform? PivotTransform { get; set; }

    /// <summary>Something to keep in view behind the target while set (a mini-game's platforms); null for none.</summary>
    Transform? FocusTransform { get; set; }

    void Initialize();

    /// <summary>Sets distance, height, tilt and pan and the z of the final offset.</summary>
    void SetModeValues(float distance, float height, float tiltAngle, float panAngle, float finalOffsetZ);

    /// <summary>A null distance restores the camera's initial one; with fog adjustment the fog follows the far clip.</summary>
    void SetNearFarClipPlaneDistance(float? nearClipDistance, float? farClipDistance, bool adjustFog);

    void ForceUpdateInstantly();

    /// <summary>A short, fading shake that says the bow hit something hard.</summary>
    void Jolt();
}
