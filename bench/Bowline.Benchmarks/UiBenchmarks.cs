/*
 * Times two parts of the UI's frame on a peak-load session that Setup plays 60 gameplay frames
 * into. Layout runs the horizontal layout groups found at that moment, and DrawList walks the
 * canvases and their graphics. The session is not stepped between invocations, so both keep
 * working on the same UI.
 */
using BenchmarkDotNet.Attributes;
using Bowline.Desktop.Session;
using Bowline.Engine;
using Bowline.Engine.UI;

namespace Bowline.Benchmarks;

/// <summary>
/// The game's UI during play: every layout group laid out, and the draw list the renderer walks
/// (canvases in order, their graphics, each graphic's rectangle).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UiBenchmarks
{
    /// <summary>
    /// This list and the next are reused by each DrawList call, so their growth is not measured
    /// again once they are large enough.
    /// </summary>
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new(512);
    private readonly List<HorizontalLayoutGroup> _groups = new();
    private GameSession? _session;

    [GlobalSetup]
    public void Setup()
    {
        _session = BenchScenes.StartPeakLoad(gameplayFrames: 60);
        _session.World.FindComponents(_groups);
    }

    [GlobalCleanup]
    public void Cleanup() => _session?.Dispose();

    [Benchmark]
    public void Layout()
    {
        using World.Scope scope = _session!.World.MakeCurrent();
        for (int i = 0; i < _groups.Count; i++)
            _groups[i].LayoutNow();
    }

    [Benchmark]
    public float DrawList()
    {
        World world = _session!.World;
        using World.Scope scope = world.MakeCurrent();
        UIRegistry.Of(world).GetCanvasesInDrawOrder(_canvases);
        // Scale factors and widths are summed only to give the computed values a use.
        float sum = 0f;
        for (int c = 0; c < _canvases.Count; c++)
        {
            Canvas canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled)
                continue;
            sum += canvas.ComputeScaleFactor(1280, 720);
            // Emptied for each canvas, so the loop below measures the graphics of this canvas
            // alone.
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            for (int g = 0; g < _graphics.Count; g++)
                sum += _graphics[g].RectTransform.GetWorldRect().Width;
        }

        return sum;
    }
}
