using System.Globalization;
using Bowline.Desktop.Editing;
using Bowline.Desktop.Input;
using Bowline.Engine.Logging;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Editing;
using Bowline.Tests;

// Test host for the editor's allocation test, never shipped. It opens LEVEL of CONTENT_DIR in the
// editor's window, lets it settle, then prints what idle frames allocate on the editor's thread
// (the least of several batches, as the game's other allocation tests count): with nothing
// selected, with an object, a road or a road point selected, and with a problem listed.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Bowline.EditorFrameHost CONTENT_DIR LEVEL");
    return 2;
}

ShippedContent content = GameComposition.Load(args[0]);
LevelEditor editor = LevelEditor.Open(args[0], args[1], content.Gameplay.Registry, content.Gameplay.Configs);
var logger = new Logger(Console.Error);
EditorScene scene = EditorScene.Create(content, editor, new RaylibInputSource(), logger, 0, new RaylibInputSource { FeedPointer = false });
var window = new EditorWindow(editor, scene, new FigurePanel(content));
if (!window.Open(1280, 720, out string? failure))
{
    Console.Error.WriteLine(failure);
    return 1;
}

try
{
    Measure("nothing selected", EditorSelection.None);
    Measure("object selected", EditorSelection.PlacedObject(0));
    Measure("road selected", EditorSelection.Road(0));
    Measure("road point selected", EditorSelection.RoadPoint(0, 1));

    // A problem: the list at the bottom and the selected object's own problems are drawn too.
    if (!editor.Execute(LevelEdits.SetValue(LevelEdits.ObjectPath(0), "distance", "-5")) || editor.Problems.Count == 0)
    {
        Console.Error.WriteLine("the edit made no problem to show");
        return 1;
    }

    Measure("object with a problem selected", EditorSelection.PlacedObject(0));
}
finally
{
    window.Close();
    scene.Dispose();
}

return 0;

void Measure(string name, EditorSelection selection)
{
    editor.Selection = selection;
    for (int i = 0; i < 90; i++)
        window.Frame();
    long bytes = AllocationMeter.LeastPerBatch(() =>
    {
        for (int i = 0; i < 30; i++)
            window.Frame();
    });
    Console.WriteLine(name + ": " + bytes.ToString(CultureInfo.InvariantCulture));
}
