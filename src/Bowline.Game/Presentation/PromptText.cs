using Bowline.Engine;
using Bowline.Engine.UI;
using Bowline.Game.Runner;

namespace Bowline.Game.Presentation;

/// <summary>
/// A text whose words name keys or buttons: composed again, in the style of the device used last,
/// the moment the player touches the other device or rebinds a control (and only then). A line
/// that types itself out hands the new words to its typewriter.
/// </summary>
public sealed class PromptText : Behaviour
{
    public Text? text;
    public AnimatedTextWidget? typewriter;
    public Func<GlyphStyle, ControlBindings, string>? compose;

    /// <summary>The style shown now; -1 before the first update.</summary>
    public GlyphStyle Shown { get; private set; } = (GlyphStyle)(-1);

    /// <summary>The whole line for the style shown (a typewriter may still be typing it).</summary>
    public string Composed { get; private set; } = string.Empty;

    private int _bindingsVersion = -1;

    public static PromptText AddTo(Text text, Func<GlyphStyle, ControlBindings, string> compose, AnimatedTextWidget? typewriter = null)
    {
        PromptText prompt = text.GameObject.AddComponent<PromptText>();
        prompt.text = text;
        prompt.compose = compose;
        prompt.typewriter = typewriter;
        return prompt;
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    public void Refresh()
    {
        GlyphStyle style = GlyphStyles.Of(World.Input);
        ControlBindings bindings = ControlBindings.Of(World);
        if ((style == Shown && bindings.Version == _bindingsVersion) || compose == null || text == null)
            return;
        Shown = style;
        _bindingsVersion = bindings.Version;
        Composed = compose(style, bindings);
        if (typewriter == null)
        {
            text.SetText(Composed);
            return;
        }

        typewriter.fullText = Composed;
        // A line already typed out changes at once; one being typed goes on with the new words.
        if (!typewriter.IsAnimating && text.Value.Length > 0)
            text.SetText(Composed);
    }
}
