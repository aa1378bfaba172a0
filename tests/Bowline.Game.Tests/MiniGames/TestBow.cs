/*
 * Provides a bow whose template builds a bare object with a TestBow on it, and whose Initialize
 * just stores its arguments for checks.
 */
using Bowline.Engine;
using Bowline.Game.MiniGames;

namespace Bowline.Game.Tests.MiniGames;

/// <summary>A bow that only remembers how it was made.</summary>
public sealed class TestBow : Behaviour, IMiniGameBow
{
    /// <summary>
    /// Stays -1 until Initialize runs.
    /// </summary>
    public int Level { get; private set; } = -1;

    public bool? IsMainBow { get; private set; }

    public static ObjectTemplate Template { get; } = ObjectTemplate.FromFactory("TestBow", w =>
    {
        var go = new GameObject("TestBow", w);
        go.AddComponent<TestBow>();
        return go;
    });

    public void Initialize(int level, bool isMainBow)
    {
        Level = level;
        IsMainBow = isMainBow;
    }
}
