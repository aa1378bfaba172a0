namespace Bowline.Game.Presentation.Scenery;

/// <summary>Which paving a road gets.</summary>
public enum RoadStyle
{
    Normal = 0,
    PreEnding = 1,
}
