using System.Numerics;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// The four variants of the scene shader: with or without the dissolve, with or without a
/// texture. Most of a level is plain colour on Raylib's white texture; skipping the texture fetch
/// for those pixels is most of a CPU rasteriser's saving.
/// </summary>
internal sealed class SceneShaders : IDisposable
{
    private readonly LitShader _plain = new(dissolve: false, textured: false);
    private readonly LitShader _plainTextured = new(dissolve: false, textured: true);
    private readonly LitShader _dissolve = new(dissolve: true, textured: false);
    private readonly LitShader _dissolveTextured = new(dissolve: true, textured: true);

    public SceneShaders(uint whiteTextureId) => WhiteTextureId = whiteTextureId;

    /// <summary>The texture that means "no texture": objects drawn on it take an untextured variant.</summary>
    public uint WhiteTextureId { get; }

    /// <summary>False when the driver refused the basic variant and drawing falls back to unlit.</summary>
    public bool IsLit => _plain.IsLit && _plainTextured.IsLit;

    /// <summary>The variant for a run of draws; a refused dissolve variant falls back to the plain one.</summary>
    public LitShader Pick(bool dissolve, uint textureId)
    {
        bool textured = textureId != WhiteTextureId;
        if (dissolve)
        {
            LitShader d = textured ? _dissolveTextured : _dissolve;
            if (d.IsLit)
                return d;
        }

        return textured ? _plainTextured : _plain;
    }

    public void SetFrame(in Matrix4x4 viewProjection, Vector3 towardsLight, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 viewForward, Vector4 fogColor, Vector2 fogRange)
    {
        _plain.SetFrame(viewProjection, towardsLight, lightColor, ambient, viewPos, viewForward, fogColor, fogRange);
        _plainTextured.SetFrame(viewProjection, towardsLight, lightColor, ambient, viewPos, viewForward, fogColor, fogRange);
        _dissolve.SetFrame(viewProjection, towardsLight, lightColor, ambient, viewPos, viewForward, fogColor, fogRange);
        _dissolveTextured.SetFrame(viewProjection, towardsLight, lightColor, ambient, viewPos, viewForward, fogColor, fogRange);
    }

    public void Dispose()
    {
        _plain.Dispose();
        _plainTextured.Dispose();
        _dissolve.Dispose();
        _dissolveTextured.Dispose();
    }
}
