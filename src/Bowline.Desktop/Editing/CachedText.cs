namespace Bowline.Desktop.Editing;

/// <summary>
/// A string the editor draws every frame, made again only when what it shows changes, so an idle
/// editor allocates nothing per frame. <paramref name="make"/> should be a static lambda.
/// </summary>
public sealed class CachedText<TKey>(Func<TKey, string> make)
    where TKey : IEquatable<TKey>
{
    private TKey _key = default!;
    private string? _text;

    public string this[TKey key]
    {
        get
        {
            if (_text == null || !key.Equals(_key))
            {
                _key = key;
                _text = make(key);
            }

            return _text;
        }
    }
}

/// <summary>Labels made from a key ("50 m", "road 2", "+ spline"), each made once and kept.</summary>
public sealed class TextTable<TKey>(Func<TKey, string> make)
    where TKey : notnull
{
    // Bounded: a label per metre mark, road, point or kind; past this something asks for endless keys.
    private const int Limit = 4096;
    private readonly Dictionary<TKey, string> _texts = new();

    public string this[TKey key]
    {
        get
        {
            if (_texts.TryGetValue(key, out string? text))
                return text;
            if (_texts.Count >= Limit)
                _texts.Clear();
            text = make(key);
            _texts[key] = text;
            return text;
        }
    }
}
