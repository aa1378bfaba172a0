/*
 * Shows, hides and rewrites one text by changing only the alpha of its colour. The text starts
 * transparent through Awake or Attach, and UpdateInfoText changes its words without showing it.
 * Reveal and Hide both end in FadeTo, which sets the alpha at once or tweens it.
 */
using Bowline.Engine;
using Bowline.Engine.Rendering;

namespace Bowline.Game.MiniGames;

/// <summary>A fading text carried by the main player: the rope mini-game shows the resource left on it.</summary>
public class InfoTextDisplayer : Behaviour
{
    public TextMesh3D? infoText;

    private float _fadeDuration = 0.15f;

    public float FadeDuration
    {
        get => _fadeDuration;
        set => _fadeDuration = value;
    }

    public float Alpha => infoText?.Color.A ?? 0f;

    protected override void Awake()
    {
        if (infoText != null)
            infoText.Color = infoText.Color.WithAlpha(0f);
    }

    /// <summary>Takes over a text made elsewhere; it starts hidden.</summary>
    public void Attach(TextMesh3D text)
    {
        // Attaching the same text again changes nothing, so a text already showing is not hidden.
        if (infoText == text)
            return;
        infoText = text;
        text.Color = text.Color.WithAlpha(0f);
    }

    public void UpdateInfoText(string message)
    {
        if (infoText != null)
            infoText.Text = message;
    }

    public void Reveal(bool instant) => FadeTo(1f, instant);

    public void Hide(bool instant) => FadeTo(0f, instant);

    private void FadeTo(float alpha, bool instant)
    {
        TextMesh3D? text = infoText;
        if (text == null)
            return;
        // Ends a fade still running on this target, so a Hide during a Reveal does not leave two
        // tweens writing opposite alphas.
        World.Tweens.Kill(Transform);
        if (instant)
        {
            text.Color = text.Color.WithAlpha(alpha);
            return;
        }

        World.Tweens.To(GetAlpha, SetAlpha, alpha, _fadeDuration).SetTarget(Transform).SetLink(GameObject);
    }

    private float GetAlpha() => infoText?.Color.A ?? 0f;

    private void SetAlpha(float alpha)
    {
        if (infoText != null)
            infoText.Color = infoText.Color.WithAlpha(alpha);
    }
}
