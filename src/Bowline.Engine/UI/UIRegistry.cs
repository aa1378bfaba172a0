namespace Bowline.Engine.UI;

/// <summary>The enabled canvases and the event system of one world, kept by the components themselves.</summary>
public sealed class UIRegistry
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();

    public static UIRegistry Of(World world)
    {
        UIRegistry? r = world.GetService<UIRegistry>();
        if (r == null)
        {
            r = new UIRegistry();
            world.SetService(r);
        }

        return r;
    }

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public EventSystem? EventSystem { get; internal set; }

    /// <summary>Enabled selectables in the order they were enabled.</summary>
    public IReadOnlyList<Selectable> Selectables => _selectables;

    internal void AddSelectable(Selectable s)
    {
        if (!_selectables.Contains(s))
            _selectables.Add(s);
    }

    internal void RemoveSelectable(Selectable s) => _selectables.Remove(s);

    /// <summary>
    /// Fills <paramref name="results"/> with the enabled canvases back to front: ascending sort
    /// order, ties in the order they were enabled (the later one on top).
    /// </summary>
    public void GetCanvasesInDrawOrder(List<Canvas> results)
    {
        results.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int at = results.Count;
            while (at > 0 && results[at - 1].SortOrder > c.SortOrder)
                at--;
            results.Insert(at, c);
        }
    }

    internal void Add(Canvas c)
    {
        if (!_canvases.Contains(c))
            _canvases.Add(c);
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);
}
