using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Presentation.Scenery;

/// <summary>
/// Keeps the horizon seamless. The sky is a screen-high gradient, so the colour it has at the
/// horizon line depends on where the camera looks; the fully fogged ground meets the sky there.
/// Every frame this stretches the gradient so it runs from the sky's top colour to the horizon
/// colour at the horizon line (as far as colours allow) and gives the fog that very colour.
/// </summary>
public sealed class SkyHorizonMatcher : Behaviour
{
    /// <summary>Below this share of the screen above the horizon, the sky barely shows and nothing changes.</summary>
    public const float MinSkyShare = 0.02f;

    public Color skyTopColor = GameColors.SkyTop;
    public Color skyHorizonColor = GameColors.SkyHorizon;

    private Camera? _camera;

    /// <summary>The share of the screen height, from the top, above the horizon line (below 0: off screen).</summary>
    public static float HorizonShare(Vector3 cameraForward, float verticalFieldOfView)
    {
        float pitchDown = MathF.Asin(Math.Clamp(-cameraForward.Y, -1f, 1f));
        float tanHalf = MathF.Tan(verticalFieldOfView * 0.5f * Mathf.Deg2Rad);
        float ndc = tanHalf > 1e-6f ? MathF.Tan(pitchDown) / tanHalf : 0f;
        return 0.5f - 0.5f * ndc;
    }

    /// <summary>Bottom colour of a gradient from <paramref name="top"/> that reaches <paramref name="horizon"/> at <paramref name="share"/>, each channel kept in 0..1.</summary>
    public static Color StretchedBottom(Color top, Color horizon, float share)
    {
        float inv = 1f / share;
        return new Color(
            Mathf.Clamp01(top.R + (horizon.R - top.R) * inv),
            Mathf.Clamp01(top.G + (horizon.G - top.G) * inv),
            Mathf.Clamp01(top.B + (horizon.B - top.B) * inv));
    }

    /// <summary>Sets the sky and fog of <paramref name="camera"/> for its current view.</summary>
    public void Apply(Camera camera)
    {
        float share = HorizonShare(camera.Transform.Forward, camera.FieldOfView);
        if (share < MinSkyShare)
            return;
        share = MathF.Min(share, 1f);
        Color bottom = StretchedBottom(skyTopColor, skyHorizonColor, share);
        camera.SkyTopColor = skyTopColor;
        camera.SkyBottomColor = bottom;
        camera.FogColor = Color.Lerp(skyTopColor, bottom, share);
    }

    protected override void LateUpdate()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera != null)
            Apply(_camera);
    }
}
