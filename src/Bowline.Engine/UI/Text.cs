using Bowline.Engine.Mathematics;

namespace Bowline.Engine.UI;

/// <summary>
/// UI text with rich-text tags (see <see cref="RichTextParser"/>). The parsed runs are cached
/// until the string changes; setting the same string again costs nothing. Text does not catch
/// the pointer unless asked to, so labels never block play.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextRun> _runs = new();
    private string _value = string.Empty;
    private bool _parsed = true;
    private bool _richText = true;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The text as written, tags included.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            if (string.Equals(_value, value, StringComparison.Ordinal))
                return;
            _value = value;
            _parsed = false;
            Version++;
        }
    }

    public void SetText(string value) => Value = value;

    /// <summary>Bumped when the text changes, so a host can cache its measured layout.</summary>
    public int Version { get; private set; }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool WordWrap { get; set; } = true;

    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits its rect.</summary>
    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 10f;

    public bool Bold { get; set; }

    /// <summary>When false tags are shown as written.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value)
                return;
            _richText = value;
            _parsed = false;
            Version++;
        }
    }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>This text's icons; null falls back to the world's default sprite asset.</summary>
    public SpriteAsset? SpriteAsset { get; set; }

    /// <summary>The parsed runs in reading order.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (!_parsed)
            {
                if (_richText)
                {
                    RichTextParser.Parse(_value, _runs);
                }
                else
                {
                    _runs.Clear();
                    if (_value.Length > 0)
                        _runs.Add(new TextRun(TextRunKind.Text, _value, -1, null, null, false, 0f, 1f));
                }

                _parsed = true;
            }

            return _runs;
        }
    }

    /// <summary>The sprite a sprite run shows, from this text's asset or the world's default; null when unknown.</summary>
    public Sprite? ResolveSprite(in TextRun run)
    {
        SpriteAsset? asset = SpriteAsset ?? SpriteAsset.GetDefault(World);
        if (asset == null || run.Kind != TextRunKind.Sprite)
            return null;
        if (run.SpriteName != null)
            return asset.TryGetSprite(run.SpriteName, out Sprite byName) ? byName : null;
        return asset.TryGetSprite(run.SpriteIndex, out Sprite byIndex) ? byIndex : null;
    }
}
