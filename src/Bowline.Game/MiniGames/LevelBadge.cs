using System.Globalization;
using Bowline.Engine;
using Bowline.Engine.Rendering;

namespace Bowline.Game.MiniGames;

/// <summary>The sign on a bow creator platform with the level of the bows it makes (shown from 1).</summary>
public class LevelBadge : Behaviour
{
    public TextMesh3D? levelText;

    public int LevelIndex { get; private set; }

    public void SetLevel(int levelIndex)
    {
        LevelIndex = levelIndex;
        if (levelText != null)
            levelText.Text = (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
    }
}
