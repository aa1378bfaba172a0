using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Game.Utilities;

namespace Bowline.Game.Ending;

/// <summary>
/// The ending area every level uses: it narrows to a point so the squad gathers on the centre
/// line, plays its particles at the end, and its glowing strip pulses once the pre-ending starts.
/// </summary>
public class CenteredEndingArea : EndingAreaBase
{
    public const string TINT_COLOR_PARAM = "_TintColor";
    public const float MinimumWidth = 0.01f;
    public const float EndingAnimationDuration = 1f;

    public ParticleSystem[] endingParticles = Array.Empty<ParticleSystem>();
    public MeshRenderer? lightSaberMeshRenderer;

    private MaterialPropertyBlock? _materialPropertyBlock;
    private Color _origColor = Color.White;
    private readonly Action _onEndingTimer;

    public CenteredEndingArea()
    {
        _onEndingTimer = EndingAnimationFinished;
    }

    public bool IsLightSaberEffectActive { get; private set; }

    public override void StartLightSaberEffect() => IsLightSaberEffectActive = true;

    public override void OnInitialize()
    {
        _materialPropertyBlock = new MaterialPropertyBlock();
        Material? shared = lightSaberMeshRenderer?.Material;
        if (shared != null)
            _origColor = shared.GetColor(TINT_COLOR_PARAM);
    }

    public override RoadPoint GetPoint(float distance, float offset)
    {
        offset = Mathf.ClampMinus1To1(offset);
        float percent = PercentAt(distance);
        Vector3 centre = CentreAt(percent);
        float width = MathF.Max(roadWidth * (1f - percent), MinimumWidth);
        Vector3 position = centre + RoadRight * (offset * width * 0.5f);
        return new RoadPoint(this, distance, percent, position, RoadDirection, width, -1f, 1f);
    }

    /// <summary>The strip's alpha at a game time: a 2-second triangle pulse between 0.1 and 1.</summary>
    public static float GlowAlpha(float timeSinceStart)
    {
        float t = timeSinceStart - 2f * MathF.Floor(timeSinceStart / 2f);
        float ping = 1f - MathF.Abs(t - 1f);
        return Mathf.Clamp01(ping + 0.1f);
    }

    protected override void OnEndingAnimationStarted()
    {
        for (int i = 0; i < endingParticles.Length; i++)
            endingParticles[i]?.Play();
        this.AttachTimer(EndingAnimationDuration, _onEndingTimer);
    }

    protected override void LateUpdate()
    {
        if (!IsInitialized || !IsLightSaberEffectActive || lightSaberMeshRenderer == null || _materialPropertyBlock == null)
            return;
        float alpha = GlowAlpha(World.Time.TimeSinceStart);
        Color tint = _origColor.WithAlpha(alpha);
        _materialPropertyBlock.SetColor(TINT_COLOR_PARAM, tint);

        // Hosts that draw only the main colour still show the pulse.
        _materialPropertyBlock.SetColor(Material.MainColorName, tint);
        lightSaberMeshRenderer.SetPropertyBlock(_materialPropertyBlock);
    }
}
