namespace Bowline.Desktop.Editing;

/// <summary>A side-panel button the window carries out (it knows the camera and the clipboard).</summary>
public enum PanelRequest
{
    None,
    Duplicate,
    Copy,
    Delete,
    InsertPoint,
}
