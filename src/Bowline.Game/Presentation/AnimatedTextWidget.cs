using Bowline.Engine;
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>
/// Types its text out one character at a time: a character every <see cref="timePerCharacter"/>
/// seconds after one interval of delay, the full text held for <see cref="endDelay"/> plus one
/// interval, then it finishes (and starts over when looping).
/// </summary>
public sealed class AnimatedTextWidget : Behaviour
{
    public float timePerCharacter = 0.1f;
    public float startDelay;
    public float endDelay;
    public bool loop = true;
    public bool startOnEnable = true;
    public Text? textMesh;
    public string fullText = string.Empty;
    public int currentCharacterIndex = -1;
    public float animationStartTime = -1f;

    public event Action? OnAnimationFinished;

    public bool IsAnimating => animationStartTime >= 0f;

    protected override void Awake()
    {
        // The component's own text becomes the string to type and is then blanked; without a
        // component, fullText keeps its assigned value.
        textMesh ??= GetComponent<Text>();
        if (textMesh != null)
        {
            fullText = textMesh.Value;
            textMesh.SetText(string.Empty);
        }
    }

    protected override void OnEnable()
    {
        if (startOnEnable)
            StartAnimation();
    }

    public void StartAnimation()
    {
        animationStartTime = (float)World.Time.Time;
        currentCharacterIndex = -1;
        textMesh?.SetText(string.Empty);
    }

    /// <summary>The character index for <paramref name="elapsed"/> seconds into the animation.</summary>
    public int IndexAt(float elapsed)
    {
        // A result equal to length is the finished signal, not a character. With "abc", 0.1 s per
        // character and no delays, 0.25 s gives 1 ("ab"), 0.35 s gives 2 and 0.45 s gives 3.
        int length = fullText.Length;
        if (elapsed < startDelay)
            return -1;
        if (elapsed > startDelay + endDelay + timePerCharacter * (length + 1))
            return length;
        // Shows the whole text at once and keeps the division below away from zero.
        if (timePerCharacter <= 0f)
            return length - 1;
        int index = (int)MathF.Floor((elapsed - startDelay) / timePerCharacter) - 1;
        return Math.Min(index, length - 1);
    }

    protected override void Update()
    {
        if (animationStartTime < 0f)
            return;
        float now = (float)World.Time.Time;
        int index = IndexAt(now - animationStartTime);
        int length = fullText.Length;
        if (index < length && index != currentCharacterIndex)
        {
            currentCharacterIndex = index;
            textMesh?.SetText(index < 0 ? string.Empty : fullText.Substring(0, index + 1));
        }

        if (index < length)
            return;
        if (loop)
        {
            animationStartTime = now;
            currentCharacterIndex = -1;
            textMesh?.SetText(string.Empty);
        }
        else
        {
            // A long frame may jump past the last character: the text ends whole either way.
            if (currentCharacterIndex != length - 1)
                textMesh?.SetText(fullText);
            animationStartTime = -1f;
            currentCharacterIndex = -1;
        }

        OnAnimationFinished?.Invoke();
    }

    protected override void OnDestroy() => OnAnimationFinished = null;
}
