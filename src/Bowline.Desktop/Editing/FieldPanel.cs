/*
 * Redraws the editor's side panel from the level document on each Draw call and turns control
 * input into edits. Draw stores the editor, the left edge, the width and a running vertical
 * position in fields, and the drawing helpers depend on these, so they can run only inside Draw.
 * The selection then picks one of three bodies: an object, a road or the level as a whole. A
 * changed control hands a LevelEdits command to the editor's Execute, while a few buttons just set
 * Request for the caller to read after Draw. DrawFields builds controls from field descriptions
 * and calls itself for list entries that are objects.
 */
using System.Globalization;
using System.Text.Json;
using Bowline.Game.Editing;
using Bowline.Game.Levels;
using Raylib_cs;

namespace Bowline.Desktop.Editing;

/// <summary>
/// The side panel: the selected object's place and fields, or the selected road's points, widths,
/// own fields and mini-game, each with the control its field type calls for. The controls come
/// from the kinds' field descriptions, the same the loader reads with.
/// </summary>
public sealed class FieldPanel
{
    /// <summary>
    /// Controls start this far right of _x and take the rest of the row: in a 300 wide panel _width
    /// is 280, which leaves 162 for the control.
    /// </summary>
    private const float LabelWidth = 118f;

    private readonly EditorGui _gui;
    /// <summary>
    /// Pixels by which the content is shifted up, kept between frames; 0 shows the top.
    /// </summary>
    private float _scroll;
    /// <summary>
    /// Measured at the end of one Draw and used by the next to limit scrolling, because the height
    /// is not known until the content has been laid out.
    /// </summary>
    private float _contentHeight;
    /// <summary>
    /// Top of the row being drawn. Heading, Line and Next move it down; Label and Control read it
    /// without moving it, so a label and its control share a row.
    /// </summary>
    private float _y;
    private float _x;
    private float _width;
    /// <summary>
    /// Null until the first Draw, which sets it before calling any helper.
    /// </summary>
    private LevelEditor _editor = null!;
    private static readonly string[] AxisLabels = { "  x (right)", "  y (up)", "  z (ahead)" };
    private static readonly string[] PositionAxis = { ".position[0]", ".position[1]", ".position[2]" };
    /// <summary>
    /// Ids for the point controls, told apart from the bracketed document paths in PositionAxis:
    /// these go to the gui and are not looked up in the document.
    /// </summary>
    private static readonly string[] PositionId = { ".position.0", ".position.1", ".position.2" };

    // The panel is drawn every frame: its paths, ids and labels are made once per value and kept.
    private readonly TextTable<(string, string)> _joined = new(static k => k.Item1 + k.Item2);
    private readonly TextTable<int> _objectPaths = new(LevelEdits.ObjectPath);
    private readonly TextTable<int> _roadPaths = new(LevelEdits.RoadPath);
    private readonly TextTable<(int Road, int Point)> _pointPaths = new(static k => LevelEdits.PointPath(k.Road, k.Point));
    private readonly TextTable<int> _indexSuffix = new(static i => "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
    private readonly TextTable<int> _pads = new(static depth => new string(' ', depth * 2));
    private readonly TextTable<(string Kind, int Index)> _objectHeading = new(static k => $"{k.Kind}   (object {k.Index})");
    private readonly TextTable<(int Road, int Count, string Kind)> _roadHeading = new(static k => $"Road {k.Road} of {k.Count}: {k.Kind}");
    private readonly CachedText<(float Length, float Start)> _roadSpan = new(static k => $"{k.Length:0.#} m, from {k.Start:0.#} m along the level");
    private readonly TextTable<int> _pointsHeading = new(static n => $"Points ({n})");
    private readonly TextTable<(int I, float X, float Y, float Z, float W)> _pointRows = new(static k =>
        $"#{k.I}  [{EditorGui.Format(k.X)}, {EditorGui.Format(k.Y)}, {EditorGui.Format(k.Z)}]  w {EditorGui.Format(k.W)}");
    private readonly TextTable<(string Pad, string Name, int Count)> _listLabels = new(static k => k.Pad + k.Name + " (" + k.Count.ToString(CultureInfo.InvariantCulture) + ")");
    private readonly TextTable<(string Pad, int Index)> _entryLabels = new(static k => k.Pad + "  #" + k.Index.ToString(CultureInfo.InvariantCulture));
    private readonly TextTable<(string Pad, string Name, bool Required)> _fieldLabels = new(static k => k.Pad + k.Name + (k.Required ? " *" : string.Empty));
    /// <summary>
    /// Road fields without the points, by road kind. Each set is built when its kind is first drawn
    /// and then reused for the life of the panel.
    /// </summary>
    private readonly Dictionary<string, LevelFieldSet> _ownRoadFields = new(StringComparer.Ordinal);
    /// <summary>
    /// Choice lists by field, filled on first use and then reused, so the registry is asked for a
    /// field's choices once.
    /// </summary>
    private readonly Dictionary<LevelField, List<string>> _choices = new();
    /// <summary>
    /// The width is part of the key because the line breaks depend on it; a resized panel wraps the
    /// same problem afresh.
    /// </summary>
    private readonly Dictionary<(Bowline.Game.Content.ContentProblem, float), List<string>> _wrapped = new();
    private (string Kind, string Label)[]? _miniGameButtons;
    private readonly CachedText<(int Roads, int Objects, int Metres)> _levelSummary = new(static k => $"{k.Roads} roads, {k.Objects} objects, {k.Metres} m of road");

    public FieldPanel(EditorGui gui) => _gui = gui;

    /// <summary>What a panel button asked of the window this frame.</summary>
    public PanelRequest Request { get; private set; }

    /// <summary>
    /// Lays the content out from the top and measures it on the way. Every path through the switch
    /// comes back to the end of the method, where the height is stored and the scissor closed; an
    /// early return would leave clipping on for whatever is drawn next.
    /// </summary>
    public void Draw(Rectangle area, LevelEditor editor, EditorScene scene)
    {
        _editor = editor;
        // Cleared first, so a request lasts from the Draw in which its button was pressed until
        // the next one. The caller has to read it in between.
        Request = PanelRequest.None;
        _gui.Panel(area);
        // One wheel step moves 40 pixels. The upper limit leaves 20 spare below the content: 900
        // of content in a 600 high area scrolls to at most 320. Content that fits gives a limit of
        // 0.
        if (_gui.MouseOverPanel && Raylib.CheckCollisionPointRec(_gui.Mouse, area))
            _scroll = Math.Clamp(_scroll - Raylib.GetMouseWheelMove() * 40f, 0f, Math.Max(0f, _contentHeight - area.Height + 20f));
        Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        _x = area.X + 10f;
        _width = area.Width - 20f;
        // Starting above the area by the scroll amount moves all rows together, and the scissor
        // cuts off what falls outside. The height is later taken from this same value, so
        // scrolling does not alter it.
        float top = area.Y + 8f - _scroll;
        _y = top;
        EditorSelection s = editor.Selection;
        switch (s.Kind)
        {
            // The guard covers a selection whose index no longer exists, for example after a
            // delete or an undo. It then falls through to the level view instead of drawing an
            // object that is not there.
            case EditorSelectionKind.PlacedObject when editor.Document.Find(_objectPaths[s.Index]) != null:
                DrawObject(s.Index, scene);
                break;
            // The guard applies to both kinds. A selected point needs just its road to exist here;
            // if no point matches its index, the road is drawn with no row opened.
            case EditorSelectionKind.Road or EditorSelectionKind.RoadPoint when editor.Document.Find(_roadPaths[s.Index]) != null:
                DrawRoad(s, scene);
                break;
            default:
                DrawLevel(scene);
                break;
        }

        _contentHeight = _y - top;
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Shown when nothing is selected or the selected item is not found. A missing name, road list
    /// or object list reads as empty or zero.
    /// </summary>
    private void DrawLevel(EditorScene scene)
    {
        Heading("Level");
        Label("name");
        string name = _editor.Document.Find("$.name")?.Value ?? string.Empty;
        if (_gui.TextField("level.name", Control(), name, out string typed))
            _editor.Execute(LevelEdits.SetValue("$", "name", LevelField.Quote(typed)));
        Next();
        int roads = _editor.Document.Find("$.roads")?.Items.Count ?? 0;
        int objects = _editor.Document.Find("$.objects")?.Items.Count ?? 0;
        float length = scene.Roads?.TotalRoadLength ?? 0f;
        // Rounded to whole metres, so the cached text changes only when the shown number does.
        // Halves go up: 12.5 shows as 13, where the default rounding would give 12.
        Line(_levelSummary[(roads, objects, (int)MathF.Round(length, MidpointRounding.AwayFromZero))], EditorGui.DimText);
        Line("Click an object or a road to edit it;", EditorGui.DimText);
        Line("pick a kind on the left, then click", EditorGui.DimText);
        Line("the road to place it. F1: all keys.", EditorGui.DimText);
    }

    /// <summary>
    /// Place first, then the kind's own fields, then the buttons and problems. The kind decides
    /// which fields appear, and an object without one is looked up as "?".
    /// </summary>
    private void DrawObject(int index, EditorScene scene)
    {
        string path = _objectPaths[index];
        LevelDocument doc = _editor.Document;
        string kind = doc.Find(Join(path, ".kind"))?.Value ?? "?";
        KindStyle.DrawIcon(_gui, _editor.Registry, kind, _x + 11, _y + 11, 10, false);
        _gui.Text(_objectHeading[(kind, index)], _x + 28, _y + 2, EditorGui.TextSize, EditorGui.TextColor);
        Next();

        // A missing or non-numeric value reads as 0, and a fraction is cut off by the cast.
        int road = (int)NumberAt(Join(path, ".road"), 0f);
        float distance = NumberAt(Join(path, ".distance"), 0f);
        float offset = NumberAt(Join(path, ".offset"), 0f);
        int roadCount = doc.Find("$.roads")?.Items.Count ?? 1;
        scene.TryGetRoad(road, out _, out float roadLength);
        // Road, distance and offset are written together by MoveObject, so each of the three
        // controls passes its new value along with the other two as read above.
        Label("road");
        if (_gui.Number(Join(path, ".road"), Control(), road, 1f, 0f, roadCount - 1, true, out float r))
            _editor.Execute(LevelEdits.MoveObject(index, (int)r, Math.Min(distance, roadLength > 0f ? roadLength : distance), offset));
        Next();
        Label("distance (m)");
        // A length of zero or less counts as unknown and gives no maximum; using it directly would
        // pin the distance to 0.
        if (_gui.Number(Join(path, ".distance"), Control(), distance, 1f, 0f, roadLength > 0f ? roadLength : null, false, out float d))
            _editor.Execute(LevelEdits.MoveObject(index, road, d, offset));
        Next();
        Label("offset (-1..1)");
        if (_gui.Number(Join(path, ".offset"), Control(), offset, LevelEdits.OffsetSnap, -1f, 1f, false, out float o))
            _editor.Execute(LevelEdits.MoveObject(index, road, distance, o));
        Next();

        LevelFieldSet fields = _editor.Registry.ObjectFields(kind);
        if (fields.Fields.Count > 0)
        {
            Heading("Fields");
            // An object keeps its kind's fields in a "fields" member, unlike a road, whose fields
            // sit directly on the road node.
            DrawFields(fields, Join(path, ".fields"), 0);
        }

        _y += 6f;
        // Three equal buttons with two gaps of 6: a width of 282 gives 90 each, starting at 0, 96
        // and 192.
        float w = (_width - 12f) / 3f;
        // These three set Request and leave the document alone; the work is up to whoever reads it
        // after Draw.
        if (_gui.Button(new Rectangle(_x, _y, w, EditorGui.Row), "Duplicate"))
            Request = PanelRequest.Duplicate;
        if (_gui.Button(new Rectangle(_x + w + 6, _y, w, EditorGui.Row), "Copy"))
            Request = PanelRequest.Copy;
        if (_gui.Button(new Rectangle(_x + 2 * (w + 6), _y, w, EditorGui.Row), "Delete"))
            Request = PanelRequest.Delete;
        Next();
        ProblemsOf(EditorSelection.PlacedObject(index));
    }

    /// <summary>
    /// Draws the same body for a selected road and a selected point; the point only decides which
    /// row is opened. The selection is passed in, so clicking a row changes the editor's selection
    /// but opens that row on the next Draw.
    /// </summary>
    private void DrawRoad(EditorSelection selection, EditorScene scene)
    {
        int road = selection.Index;
        string path = _roadPaths[road];
        LevelDocument doc = _editor.Document;
        string kind = doc.Find(Join(path, ".kind"))?.Value ?? "?";
        int roadCount = doc.Find("$.roads")?.Items.Count ?? 1;
        scene.TryGetRoad(road, out float start, out float length);
        Heading(_roadHeading[(road, roadCount, kind)]);
        Line(_roadSpan[(length, start)], EditorGui.DimText);
        float w = (_width - 12f) / 3f;
        // The enabled conditions keep the target index within 0 to roadCount - 1, and Remove is
        // off for a single road so that a level keeps at least one.
        if (_gui.Button(new Rectangle(_x, _y, w, EditorGui.Row), "Earlier", enabled: road > 0))
            _editor.Execute(LevelEdits.MoveRoad(road, road - 1));
        if (_gui.Button(new Rectangle(_x + w + 6, _y, w, EditorGui.Row), "Later", enabled: road < roadCount - 1))
            _editor.Execute(LevelEdits.MoveRoad(road, road + 1));
        if (_gui.Button(new Rectangle(_x + 2 * (w + 6), _y, w, EditorGui.Row), "Remove", enabled: roadCount > 1))
            _editor.Execute(LevelEdits.RemoveRoad(road));
        Next();

        LevelFieldSet fields = _editor.Registry.RoadFields(kind);
        JsonTextNode? points = doc.Find(Join(path, ".points"));
        if (points != null)
        {
            Label("width (all)");
            // Shows the width of point 0, or 8 if it has none, as the value for the whole road.
            // The ".width" path below is just the control's id; the edit passes -1 where the
            // control for one point passes that point's index.
            float width = NumberAt(Join(_pointPaths[(road, 0)], ".size"), 8f);
            if (_gui.Number(Join(path, ".width"), Control(), width, 0.5f, 0.5f, null, false, out float nw))
                _editor.Execute(LevelEdits.SetWidth(road, -1, nw));
            Next();
            Heading(_pointsHeading[points.Items.Count]);
            for (int i = 0; i < points.Items.Count; i++)
            {
                string pp = _pointPaths[(road, i)];
                bool selected = selection.Kind == EditorSelectionKind.RoadPoint && selection.Point == i;
                string text = _pointRows[(i, NumberAt(Join(pp, PositionAxis[0]), 0), NumberAt(Join(pp, PositionAxis[1]), 0), NumberAt(Join(pp, PositionAxis[2]), 0), NumberAt(Join(pp, ".size"), 0))];
                if (_gui.Button(new Rectangle(_x, _y, _width, EditorGui.Row - 2), text, selected))
                    _editor.Selection = EditorSelection.RoadPoint(road, i);
                Next();
                // Unselected points take a single row; the axis, width and button rows below
                // belong to the selected one.
                if (!selected)
                    continue;
                for (int a = 0; a < 3; a++)
                {
                    Label(AxisLabels[a]);
                    float v = NumberAt(Join(pp, PositionAxis[a]), 0f);
                    if (_gui.Number(Join(pp, PositionId[a]), Control(), v, a == 1 ? 0.5f : 1f, null, null, false, out float nv))
                    {
                        // MovePoint takes a whole position, so the other two axes are read back
                        // and one is replaced: typing 1.5 for y at [2, 0, 30] sends (2, 1.5, 30).
                        System.Numerics.Vector3 p = new(NumberAt(Join(pp, PositionAxis[0]), 0), NumberAt(Join(pp, PositionAxis[1]), 0), NumberAt(Join(pp, PositionAxis[2]), 0));
                        if (a == 0)
                            p.X = nv;
                        else if (a == 1)
                            p.Y = nv;
                        else
                            p.Z = nv;
                        _editor.Execute(LevelEdits.MovePoint(road, i, p));
                    }

                    Next();
                }

                Label("  width");
                if (_gui.Number(Join(pp, ".size"), Control(), NumberAt(Join(pp, ".size"), 8f), 0.5f, 0.5f, null, false, out float ns))
                    _editor.Execute(LevelEdits.SetWidth(road, i, ns));
                Next();
                float bw = (_width - 6f) / 2f;
                if (_gui.Button(new Rectangle(_x, _y, bw, EditorGui.Row), "Insert after"))
                    Request = PanelRequest.InsertPoint;
                // Enabled from three points up, so this button cannot leave a road with fewer than
                // two.
                if (_gui.Button(new Rectangle(_x + bw + 6, _y, bw, EditorGui.Row), "Delete point", enabled: points.Items.Count > 2))
                    _editor.Execute(LevelEdits.DeletePoint(road, i));
                Next();
            }
        }

        if (!_ownRoadFields.TryGetValue(kind, out LevelFieldSet? own))
        {
            // The points have their own controls above.
            var list = new List<LevelField>();
            foreach (LevelField f in fields.Fields)
            {
                if (f.Name != "points")
                    list.Add(f);
            }

            own = new LevelFieldSet(list.ToArray());
            _ownRoadFields[kind] = own;
        }

        if (own.Fields.Count > 0)
        {
            Heading("Fields");
            // Depth 0 and the road's own path: these fields are members of the road node itself.
            DrawFields(own, path, 0);
        }

        // A road with a mini-game gets its fields and a remove button. One without gets an add
        // button per kind, except the ending road kind, which gets neither.
        JsonTextNode? miniGame = doc.Find(Join(path, ".miniGame"));
        if (miniGame != null)
        {
            string mk = miniGame.Member("kind")?.Value ?? "?";
            Heading(Join("Mini-game: ", mk));
            DrawFields(_editor.Registry.MiniGameFields(mk), Join(path, ".miniGame.fields"), 0);
            if (_gui.Button(new Rectangle(_x, _y, _width, EditorGui.Row), "Remove the mini-game"))
                _editor.Execute(LevelEdits.SetMiniGame(_editor.Registry, road, null));
            Next();
        }
        else if (kind != LevelObjectRegistry.EndingRoadKind)
        {
            foreach ((string mk, string label) in MiniGameButtons())
            {
                if (_gui.Button(new Rectangle(_x, _y, _width, EditorGui.Row), label))
                    _editor.Execute(LevelEdits.SetMiniGame(_editor.Registry, road, mk));
                Next();
            }
        }

        ProblemsOf(EditorSelection.Road(road));
    }

    /// <summary>
    /// Builds the list on first use and returns the same array afterwards. Kinds count as the same
    /// when their field sets compare equal, and the first in registry order supplies the name and
    /// label.
    /// </summary>
    private (string Kind, string Label)[] MiniGameButtons()
    {
        if (_miniGameButtons != null)
            return _miniGameButtons;
        var shown = new HashSet<LevelFieldSet>();
        var buttons = new List<(string, string)>();
        foreach (string mk in _editor.Registry.MiniGameKinds)
        {
            // Kinds registered twice under two names show once.
            if (shown.Add(_editor.Registry.MiniGameFields(mk)))
                buttons.Add((mk, "Add a " + mk + " mini-game on this road"));
        }

        _miniGameButtons = buttons.ToArray();
        return _miniGameButtons;
    }

    /// <summary>
    /// Concatenates through the cache, so repeated frames reuse the same string. Three parts take
    /// two nested calls, each with its own entry.
    /// </summary>
    private string Join(string a, string b) => _joined[(a, b)];

    /// <summary>One control per field of <paramref name="fields"/>, read from and written to the object at <paramref name="objectPath"/>.</summary>
    private void DrawFields(LevelFieldSet fields, string objectPath, int depth)
    {
        LevelDocument doc = _editor.Document;
        string pad = _pads[depth];
        IReadOnlyList<LevelField> all = fields.Fields;
        for (int fi = 0; fi < all.Count; fi++)
        {
            LevelField f = all[fi];
            string path = Join(objectPath, Join(".", f.Name));
            JsonTextNode? node = doc.Find(path);
            // Tells a value in the document from a default. An absent field is still drawn,
            // showing its default and, for most control types, dimmed; editing it writes it into
            // the document.
            bool written = node != null;
            if (f.Type == LevelFieldType.List)
            {
                int count = node?.Items.Count ?? 0;
                Label(_listLabels[(pad, f.Name, count)]);
                // Available at a count of 0 too, including when the list is absent. Pressing it
                // uses Items without a null check, so a List field must describe its entries.
                if (_gui.Button(new Rectangle(_x + LabelWidth, _y, 60, EditorGui.Row - 2), "+ add"))
                    _editor.Execute(LevelEdits.AddListItem(objectPath, f.Name, f.Items!.NewEntryJson(string.Empty)));
                Next();
                for (int i = 0; i < count; i++)
                {
                    string entry = Join(path, _indexSuffix[i]);
                    _gui.Text(_entryLabels[(pad, i)], _x, _y + 3, EditorGui.SmallText, EditorGui.DimText);
                    float bx = _x + LabelWidth;
                    // For three entries, the first can move only down and the last only up, which
                    // keeps both indexes of MoveListItem inside the list.
                    if (_gui.Button(new Rectangle(bx, _y, 28, EditorGui.Row - 2), "up", enabled: i > 0))
                        _editor.Execute(LevelEdits.MoveListItem(path, i, i - 1));
                    if (_gui.Button(new Rectangle(bx + 32, _y, 40, EditorGui.Row - 2), "down", enabled: i < count - 1))
                        _editor.Execute(LevelEdits.MoveListItem(path, i, i + 1));
                    if (_gui.Button(new Rectangle(bx + 76, _y, 62, EditorGui.Row - 2), "remove"))
                        _editor.Execute(LevelEdits.RemoveListItem(path, i));
                    Next();
                    // Entries that are plain values, or have no described fields, get just their
                    // row of buttons. For an object the entry path, such as the list's path plus
                    // "[1]", becomes the parent path of the nested fields, and the extra depth
                    // indents their labels by two spaces.
                    if (f.Items != null && f.Items.Fields.Count > 0 && doc.Find(entry)?.Kind == JsonValueKind.Object)
                        DrawFields(f.Items, entry, depth + 1);
                }

                // Lists have moved _y past their own rows, so the shared Next at the end of the
                // loop must be skipped.
                continue;
            }

            Label(_fieldLabels[(pad, f.Name, f.Required)]);
            Rectangle control = Control();
            // Only an optional field that is present can be reset. The 26 taken from the control
            // is a gap of 4 plus the 22 wide button, so a 162 wide control becomes 136 with the
            // button at 140.
            if (written && !f.Required)
            {
                control.Width -= 26f;
                if (_gui.Button(new Rectangle(control.X + control.Width + 4, control.Y, 22, control.Height), "x"))
                {
                    _editor.Execute(LevelEdits.ResetValue(objectPath, f.Name));
                    // The node was read before the reset, so its control is not drawn with the old
                    // value. The row is still used up, which keeps the fields below in place for
                    // this frame.
                    Next();
                    continue;
                }
            }

            switch (f.Type)
            {
                case LevelFieldType.Number:
                case LevelFieldType.WholeNumber:
                    {
                        float v = written ? NumberAt(path, f.DefaultNumber) : f.DefaultNumber;
                        bool whole = f.Type == LevelFieldType.WholeNumber;
                        if (_gui.Number(path, control, v, whole ? 1f : f.Step, f.Minimum, null, whole, out float nv, dim: !written))
                            _editor.Execute(LevelEdits.SetValue(objectPath, f.Name, LevelField.FormatNumber(nv)));
                        break;
                    }

                case LevelFieldType.Boolean:
                    {
                        // Anything other than a JSON true reads as off, even the string "true".
                        bool v = written ? node!.Kind == JsonValueKind.True : f.DefaultBoolean;
                        bool nv = _gui.Toggle(control, v, out bool changed);
                        if (changed)
                            _editor.Execute(LevelEdits.SetValue(objectPath, f.Name, nv ? "true" : "false"));
                        break;
                    }

                case LevelFieldType.Choice:
                    {
                        string v = written ? node!.Value : f.DefaultText;
                        if (!_choices.TryGetValue(f, out List<string>? choices))
                        {
                            choices = new List<string>(f.ChoicesIn(_editor.Registry));
                            // An optional field with no default shows an empty text while unset;
                            // the blank entry gives that state a match in the list.
                            if (!f.Required && f.DefaultText.Length == 0)
                                choices.Insert(0, string.Empty);
                            _choices[f] = choices;
                        }

                        if (_gui.Choice(path, control, choices, v, out string nv, dim: !written))
                            _editor.Execute(LevelEdits.SetValue(objectPath, f.Name, LevelField.Quote(nv)));
                        break;
                    }

                case LevelFieldType.Point:
                    {
                        // Two gaps of 4 between three boxes: a 158 wide control gives boxes of 50
                        // at 0, 54 and 108.
                        float cw = (control.Width - 8f) / 3f;
                        for (int a = 0; a < 3; a++)
                        {
                            string ap = Join(path, _indexSuffix[a]);
                            float def = a == 0 ? f.DefaultPoint.X : a == 1 ? f.DefaultPoint.Y : f.DefaultPoint.Z;
                            float v = written ? NumberAt(ap, def) : def;
                            var box = new Rectangle(control.X + a * (cw + 4f), control.Y, cw, control.Height);
                            if (_gui.Number(ap, box, v, 1f, null, null, false, out float nv, dim: !written))
                            {
                                // A written point has an element to replace, so just that number
                                // changes. An unwritten one has no array yet, so the whole of it
                                // is written with defaults for the other axes: typing 4 for x over
                                // a default of (0, 1, 0) writes 4, 1, 0.
                                if (written)
                                {
                                    _editor.Execute(LevelEdits.ReplaceValue(ap, LevelField.FormatNumber(nv), f.Name));
                                }
                                else
                                {
                                    System.Numerics.Vector3 p = f.DefaultPoint;
                                    if (a == 0)
                                        p.X = nv;
                                    else if (a == 1)
                                        p.Y = nv;
                                    else
                                        p.Z = nv;
                                    _editor.Execute(LevelEdits.SetValue(objectPath, f.Name, "[\n  " + LevelField.FormatNumber(p.X) + ",\n  " + LevelField.FormatNumber(p.Y) + ",\n  " + LevelField.FormatNumber(p.Z) + "\n]"));
                                }
                            }
                        }

                        break;
                    }

                // Every remaining type is edited as text and stored as a quoted string.
                default:
                    {
                        string v = written ? node!.Value : f.DefaultText;
                        if (_gui.TextField(path, control, v, out string nv))
                            _editor.Execute(LevelEdits.SetValue(objectPath, f.Name, LevelField.Quote(nv)));
                        break;
                    }
            }

            Next();
        }
    }

    /// <summary>
    /// Lists the problems that belong to the selection. Problems and ProblemSelections are read by
    /// the same index, so entry i of one must describe entry i of the other.
    /// </summary>
    private void ProblemsOf(EditorSelection selection)
    {
        IReadOnlyList<Bowline.Game.Content.ContentProblem> problems = _editor.Problems;
        for (int i = 0; i < problems.Count; i++)
        {
            EditorSelection named = _editor.ProblemSelections[i];
            // A road also shows the problems of its points. DrawRoad passes the road even when a
            // point is selected, so they stay visible in both cases.
            if (named == selection || (selection.Kind == EditorSelectionKind.Road && named.Kind == EditorSelectionKind.RoadPoint && named.Index == selection.Index))
            {
                if (!_wrapped.TryGetValue((problems[i], _width), out List<string>? lines))
                {
                    lines = Wrap(problems[i].Path + ": " + problems[i].Reason);
                    _wrapped[(problems[i], _width)] = lines;
                }

                foreach (string line in lines)
                    Line(line, EditorGui.WarnColor);
            }
        }
    }

    private void Heading(string text)
    {
        _y += 4f;
        _gui.Text(text, _x, _y, EditorGui.TextSize, EditorGui.TextColor);
        _y += EditorGui.Row;
    }

    /// <summary>
    /// Leaves _y where it is; the caller draws the control on the same row and then calls Next.
    /// </summary>
    private void Label(string text) => _gui.Text(text, _x, _y + 4, EditorGui.SmallText, EditorGui.DimText);

    private void Line(string text, Color color)
    {
        _gui.Text(text, _x, _y, EditorGui.SmallText, color);
        _y += 19f;
    }

    // Breaks at spaces to the panel's width.
    private List<string> Wrap(string text)
    {
        var lines = new List<string>();
        string line = string.Empty;
        foreach (string word in text.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            // A word too wide for the panel gets a line of its own, and the length check stops an
            // empty line from being added before it. With room for six characters, "aa bbb cc"
            // becomes "aa bbb" and "cc".
            if (_gui.Measure(candidate, EditorGui.SmallText) > _width && line.Length > 0)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        // Adds the last line, which the loop leaves pending; an empty text yields no lines.
        if (line.Length > 0)
            lines.Add(line);
        return lines;
    }

    private Rectangle Control() => new(_x + LabelWidth, _y, _width - LabelWidth, EditorGui.Row - 2);

    /// <summary>
    /// Controls are Row - 2 high, so this step leaves 5 pixels between them.
    /// </summary>
    private void Next() => _y += EditorGui.Row + 3f;

    /// <summary>
    /// Asks the editor's document anew on each call, not a caller's local copy of the reference. A
    /// missing node, a node that is not a number, or text that does not parse gives the fallback;
    /// parsing is culture-invariant, so a decimal point works on any system.
    /// </summary>
    private float NumberAt(string path, float fallback)
    {
        JsonTextNode? n = _editor.Document.Find(path);
        return n != null && n.Kind == JsonValueKind.Number && float.TryParse(n.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;
    }
}
