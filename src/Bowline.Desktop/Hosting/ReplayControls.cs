using System.Globalization;
using System.Numerics;
using Bowline.Desktop.Rendering;
using Bowline.Game.Composition;
using Bowline.Game.Replays;
using Raylib_cs;

namespace Bowline.Desktop.Hosting;

/// <summary>
/// Plays a recording in the window at a chosen speed: each drawn frame runs as many recorded
/// frames as the real time passed (times the speed) pays for, each with its own recorded step.
/// Space pauses, +/- or the arrow keys change the speed, Esc stops; a bar shows the progress.
/// The keys are read from the window directly: the game's input is the recording's.
/// </summary>
public sealed class ReplayControls
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f, 8f };

    /// <summary>Recorded frames at most per drawn frame, so a slow machine at x8 still draws.</summary>
    public const int MaxFramesPerDraw = 64;

    private readonly ReplayInputSource _source;
    private readonly Func<bool> _runEnded;
    private readonly double _totalSeconds;
    private int _speedIndex = 2;
    private double _budget;
    private double _playedSeconds;
    private string _label = "";
    private int _labelKey = -1;

    public ReplayControls(ReplayInputSource source, Func<bool> runEnded)
    {
        _source = source;
        _runEnded = runEnded;
        for (int i = 0; i < source.Count; i++)
            _totalSeconds += source.FrameAt(i).DeltaTime;
    }

    public bool Paused { get; private set; }

    public float Speed => Speeds[_speedIndex];

    public bool StopRequested { get; private set; }

    public bool IsDone => StopRequested || _source.AtEnd || _runEnded();

    /// <summary>Reads the controls, then runs the recorded frames that <paramref name="realSeconds"/> of real time pays for.</summary>
    public void Advance(FrameDriver driver, float realSeconds)
    {
        // The window's queue of pressed keys: a tap shorter than a frame still counts.
        int pressed;
        while ((pressed = Raylib.GetKeyPressed()) != 0)
        {
            switch ((KeyboardKey)pressed)
            {
                case KeyboardKey.Escape:
                    StopRequested = true;
                    break;
                case KeyboardKey.Space:
                    Paused = !Paused;
                    break;
                case KeyboardKey.Right or KeyboardKey.Up or KeyboardKey.Equal or KeyboardKey.KpAdd:
                    _speedIndex = Math.Min(Speeds.Length - 1, _speedIndex + 1);
                    break;
                case KeyboardKey.Left or KeyboardKey.Down or KeyboardKey.Minus or KeyboardKey.KpSubtract:
                    _speedIndex = Math.Max(0, _speedIndex - 1);
                    break;
            }
        }

        if (Paused || IsDone)
        {
            _budget = 0;
            return;
        }

        // A stall of the window does not turn into a burst of catching up.
        _budget = Math.Min(_budget + realSeconds * Speed, 0.25 * Math.Max(1f, Speed));
        for (int n = 0; n < MaxFramesPerDraw && !IsDone; n++)
        {
            float dt = _source.NextDeltaTime;
            if (_budget < dt && n > 0)
                break;
            _budget -= dt;
            _playedSeconds += dt;
            driver.RunFrame(dt);
        }
    }

    /// <summary>The progress bar and the speed along the bottom of the window.</summary>
    public void DrawOverlay(GameFont font, int width, int height)
    {
        float progress = _source.Count == 0 ? 1f : _source.Position / (float)_source.Count;
        float barHeight = Math.Max(6f, height / 120f);
        float margin = barHeight * 2f;
        float size = Math.Max(16f, height / 36f);
        var back = new Rectangle(margin, height - margin - barHeight, width - 2 * margin, barHeight);
        // A dark strip, as a video player has, keeps the label readable over the game's own hints.
        float stripTop = back.Y - size - barHeight * 1.5f;
        Raylib.DrawRectangleRec(new Rectangle(0, stripTop, width, height - stripTop), new Color(0, 0, 0, 150));
        Raylib.DrawRectangleRec(back, new Color(255, 255, 255, 60));
        Raylib.DrawRectangleRec(back with { Width = back.Width * progress }, new Color(255, 214, 90, 230));

        // Rebuilt once a second of play or when a control changes, not every frame.
        int key = ((int)_playedSeconds * 16 + _speedIndex) * 2 + (Paused ? 1 : 0);
        if (key != _labelKey)
        {
            _labelKey = key;
            string speed = Speed.ToString("0.##", CultureInfo.InvariantCulture);
            _label = $"REPLAY  x{speed}{(Paused ? "  PAUSED" : "")}   {Clock(_playedSeconds)} / {Clock(_totalSeconds)}   Space pause   +/- speed   Esc stop";
        }

        var at = new Vector2(margin, back.Y - size - barHeight * 0.5f);
        Raylib.DrawTextEx(font.Font, _label, at + new Vector2(1.5f, 1.5f), size, font.Spacing(size), new Color(0, 0, 0, 180));
        Raylib.DrawTextEx(font.Font, _label, at, size, font.Spacing(size), Color.White);
    }

    private static string Clock(double seconds)
    {
        int s = (int)seconds;
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
