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
    private const float LabelWidth = 118f;

    private readonly EditorGui _gui;
    private float _scroll;
    private float _contentHeight;
    private float _y;
    private float _x;
    private float _width;
    private LevelEditor _editor = null!;

    public FieldPanel(EditorGui gui) => _gui = gui;

    /// <summary>What a panel button asked of the window this frame.</summary>
    public PanelRequest Request { get; private set; }

    public void Draw(Rectangle area, LevelEditor editor, EditorScene scene)
    {
        _editor = editor;
        Request = PanelRequest.None;
        _gui.Panel(area);
        if (_gui.MouseOverPanel && Raylib.CheckCollisionPointRec(_gui.Mouse, area))
            _scroll = Math.Clamp(_scroll - Raylib.GetMouseWheelMove() * 40f, 0f, Math.Max(0f, _contentHeight - area.Height + 20f));
        Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        _x = area.X + 10f;
        _width = area.Width - 20f;
        float top = area.Y + 8f - _scroll;
        _y = top;
        EditorSelection s = editor.Selection;
        switch (s.Kind)
        {
            case EditorSelectionKind.PlacedObject when editor.Document.Find(s.Path) != null:
                DrawObject(s.Index, scene);
                break;
            case EditorSelectionKind.Road or EditorSelectionKind.RoadPoint when editor.Document.Find(LevelEdits.RoadPath(s.Index)) != null:
                DrawRoad(s, scene);
                break;
            default:
                DrawLevel(scene);
                break;
        }

        _contentHeight = _y - top;
        Raylib.EndScissorMode();
    }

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
        Line($"{roads} roads, {objects} objects, {length:0} m of road", EditorGui.DimText);
        Line("Click an object or a road to edit it;", EditorGui.DimText);
        Line("pick a kind on the left, then click", EditorGui.DimText);
        Line("the road to place it. F1: all keys.", EditorGui.DimText);
    }

    private void DrawObject(int index, EditorScene scene)
    {
        string path = LevelEdits.ObjectPath(index);
        LevelDocument doc = _editor.Document;
        string kind = doc.Find(path + ".kind")?.Value ?? "?";
        KindStyle.DrawIcon(_gui, _editor.Registry, kind, _x + 11, _y + 11, 10, false);
        _gui.Text($"{kind}   (object {index})", _x + 28, _y + 2, EditorGui.TextSize, EditorGui.TextColor);
        Next();

        int road = (int)NumberAt(path + ".road", 0f);
        float distance = NumberAt(path + ".distance", 0f);
        float offset = NumberAt(path + ".offset", 0f);
        int roadCount = doc.Find("$.roads")?.Items.Count ?? 1;
        scene.TryGetRoad(road, out _, out float roadLength);
        Label("road");
        if (_gui.Number(path + ".road", Control(), road, 1f, 0f, roadCount - 1, true, out float r))
            _editor.Execute(LevelEdits.MoveObject(index, (int)r, Math.Min(distance, roadLength > 0f ? roadLength : distance), offset));
        Next();
        Label("distance (m)");
        if (_gui.Number(path + ".distance", Control(), distance, 1f, 0f, roadLength > 0f ? roadLength : null, false, out float d))
            _editor.Execute(LevelEdits.MoveObject(index, road, d, offset));
        Next();
        Label("offset (-1..1)");
        if (_gui.Number(path + ".offset", Control(), offset, LevelEdits.OffsetSnap, -1f, 1f, false, out float o))
            _editor.Execute(LevelEdits.MoveObject(index, road, distance, o));
        Next();

        LevelFieldSet fields = _editor.Registry.ObjectFields(kind);
        if (fields.Fields.Count > 0)
        {
            Heading("Fields");
            DrawFields(fields, path + ".fields", 0);
        }

        _y += 6f;
        float w = (_width - 12f) / 3f;
        if (_gui.Button(new Rectangle(_x, _y, w, EditorGui.Row), "Duplicate"))
            Request = PanelRequest.Duplicate;
        if (_gui.Button(new Rectangle(_x + w + 6, _y, w, EditorGui.Row), "Copy"))
            Request = PanelRequest.Copy;
        if (_gui.Button(new Rectangle(_x + 2 * (w + 6), _y, w, EditorGui.Row), "Delete"))
            Request = PanelRequest.Delete;
        Next();
        ProblemsOf(EditorSelection.PlacedObject(index));
    }

    private void DrawRoad(EditorSelection selection, EditorScene scene)
    {
        int road = selection.Index;
        string path = LevelEdits.RoadPath(road);
        LevelDocument doc = _editor.Document;
        string kind = doc.Find(path + ".kind")?.Value ?? "?";
        int roadCount = doc.Find("$.roads")?.Items.Count ?? 1;
        scene.TryGetRoad(road, out float start, out float length);
        Heading($"Road {road} of {roadCount}: {kind}");
        Line($"{length:0.#} m, from {start:0.#} m along the level", EditorGui.DimText);
        float w = (_width - 12f) / 3f;
        if (_gui.Button(new Rectangle(_x, _y, w, EditorGui.Row), "Earlier", enabled: road > 0))
            _editor.Execute(LevelEdits.MoveRoad(road, road - 1));
        if (_gui.Button(new Rectangle(_x + w + 6, _y, w, EditorGui.Row), "Later", enabled: road < roadCount - 1))
            _editor.Execute(LevelEdits.MoveRoad(road, road + 1));
        if (_gui.Button(new Rectangle(_x + 2 * (w + 6), _y, w, EditorGui.Row), "Remove", enabled: roadCount > 1))
            _editor.Execute(LevelEdits.RemoveRoad(road));
        Next();

        LevelFieldSet fields = _editor.Registry.RoadFields(kind);
        JsonTextNode? points = doc.Find(path + ".points");
        if (points != null)
        {
            Label("width (all)");
            float width = NumberAt(LevelEdits.PointPath(road, 0) + ".size", 8f);
            if (_gui.Number(path + ".width", Control(), width, 0.5f, 0.5f, null, false, out float nw))
                _editor.Execute(LevelEdits.SetWidth(road, -1, nw));
            Next();
            Heading($"Points ({points.Items.Count})");
            for (int i = 0; i < points.Items.Count; i++)
            {
                string pp = LevelEdits.PointPath(road, i);
                bool selected = selection.Kind == EditorSelectionKind.RoadPoint && selection.Point == i;
                string text = $"#{i}  [{EditorGui.Format(NumberAt(pp + ".position[0]", 0))}, {EditorGui.Format(NumberAt(pp + ".position[1]", 0))}, {EditorGui.Format(NumberAt(pp + ".position[2]", 0))}]  w {EditorGui.Format(NumberAt(pp + ".size", 0))}";
                if (_gui.Button(new Rectangle(_x, _y, _width, EditorGui.Row - 2), text, selected))
                    _editor.Selection = EditorSelection.RoadPoint(road, i);
                Next();
                if (!selected)
                    continue;
                string[] axes = { "x (right)", "y (up)", "z (ahead)" };
                for (int a = 0; a < 3; a++)
                {
                    Label("  " + axes[a]);
                    float v = NumberAt(pp + ".position[" + a.ToString(CultureInfo.InvariantCulture) + "]", 0f);
                    if (_gui.Number(pp + ".position." + a.ToString(CultureInfo.InvariantCulture), Control(), v, a == 1 ? 0.5f : 1f, null, null, false, out float nv))
                    {
                        System.Numerics.Vector3 p = new(NumberAt(pp + ".position[0]", 0), NumberAt(pp + ".position[1]", 0), NumberAt(pp + ".position[2]", 0));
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
                if (_gui.Number(pp + ".size", Control(), NumberAt(pp + ".size", 8f), 0.5f, 0.5f, null, false, out float ns))
                    _editor.Execute(LevelEdits.SetWidth(road, i, ns));
                Next();
                float bw = (_width - 6f) / 2f;
                if (_gui.Button(new Rectangle(_x, _y, bw, EditorGui.Row), "Insert after"))
                    Request = PanelRequest.InsertPoint;
                if (_gui.Button(new Rectangle(_x + bw + 6, _y, bw, EditorGui.Row), "Delete point", enabled: points.Items.Count > 2))
                    _editor.Execute(LevelEdits.DeletePoint(road, i));
                Next();
            }
        }

        var own = new List<LevelField>();
        foreach (LevelField f in fields.Fields)
        {
            if (f.Name != "points")
                own.Add(f);
        }

        if (own.Count > 0)
        {
            Heading("Fields");
            DrawFields(new LevelFieldSet(own.ToArray()), path, 0);
        }

        JsonTextNode? miniGame = doc.Find(path + ".miniGame");
        if (miniGame != null)
        {
            string mk = miniGame.Member("kind")?.Value ?? "?";
            Heading("Mini-game: " + mk);
            DrawFields(_editor.Registry.MiniGameFields(mk), path + ".miniGame.fields", 0);
            if (_gui.Button(new Rectangle(_x, _y, _width, EditorGui.Row), "Remove the mini-game"))
                _editor.Execute(LevelEdits.SetMiniGame(_editor.Registry, road, null));
            Next();
        }
        else if (kind != LevelObjectRegistry.EndingRoadKind)
        {
            var shown = new HashSet<LevelFieldSet>();
            foreach (string mk in _editor.Registry.MiniGameKinds)
            {
                // Kinds registered twice under two names show once.
                if (!shown.Add(_editor.Registry.MiniGameFields(mk)))
                    continue;
                if (_gui.Button(new Rectangle(_x, _y, _width, EditorGui.Row), "Add a " + mk + " mini-game on this road"))
                    _editor.Execute(LevelEdits.SetMiniGame(_editor.Registry, road, mk));
                Next();
            }
        }

        ProblemsOf(EditorSelection.Road(road));
    }

    /// <summary>One control per field of <paramref name="fields"/>, read from and written to the object at <paramref name="objectPath"/>.</summary>
    private void DrawFields(LevelFieldSet fields, string objectPath, int depth)
    {
        LevelDocument doc = _editor.Document;
        string pad = new(' ', depth * 2);
        foreach (LevelField f in fields.Fields)
        {
            string path = objectPath + "." + f.Name;
            JsonTextNode? node = doc.Find(path);
            bool written = node != null;
            if (f.Type == LevelFieldType.List)
            {
                int count = node?.Items.Count ?? 0;
                Label(pad + f.Name + " (" + count.ToString(CultureInfo.InvariantCulture) + ")");
                if (_gui.Button(new Rectangle(_x + LabelWidth, _y, 60, EditorGui.Row - 2), "+ add"))
                    _editor.Execute(LevelEdits.AddListItem(objectPath, f.Name, f.Items!.NewEntryJson(string.Empty)));
                Next();
                for (int i = 0; i < count; i++)
                {
                    string entry = path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                    _gui.Text(pad + "  #" + i.ToString(CultureInfo.InvariantCulture), _x, _y + 3, EditorGui.SmallText, EditorGui.DimText);
                    float bx = _x + LabelWidth;
                    if (_gui.Button(new Rectangle(bx, _y, 28, EditorGui.Row - 2), "up", enabled: i > 0))
                        _editor.Execute(LevelEdits.MoveListItem(path, i, i - 1));
                    if (_gui.Button(new Rectangle(bx + 32, _y, 40, EditorGui.Row - 2), "down", enabled: i < count - 1))
                        _editor.Execute(LevelEdits.MoveListItem(path, i, i + 1));
                    if (_gui.Button(new Rectangle(bx + 76, _y, 62, EditorGui.Row - 2), "remove"))
                        _editor.Execute(LevelEdits.RemoveListItem(path, i));
                    Next();
                    if (f.Items != null && f.Items.Fields.Count > 0 && doc.Find(entry)?.Kind == JsonValueKind.Object)
                        DrawFields(f.Items, entry, depth + 1);
                }

                continue;
            }

            Label(pad + f.Name + (f.Required ? " *" : string.Empty));
            Rectangle control = Control();
            if (written && !f.Required)
            {
                control.Width -= 26f;
                if (_gui.Button(new Rectangle(control.X + control.Width + 4, control.Y, 22, control.Height), "x"))
                {
                    _editor.Execute(LevelEdits.ResetValue(objectPath, f.Name));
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
                        bool v = written ? node!.Kind == JsonValueKind.True : f.DefaultBoolean;
                        bool nv = _gui.Toggle(control, v, out bool changed);
                        if (changed)
                            _editor.Execute(LevelEdits.SetValue(objectPath, f.Name, nv ? "true" : "false"));
                        break;
                    }

                case LevelFieldType.Choice:
                    {
                        string v = written ? node!.Value : f.DefaultText;
                        var choices = new List<string>(f.ChoicesIn(_editor.Registry));
                        if (!f.Required && f.DefaultText.Length == 0)
                            choices.Insert(0, string.Empty);
                        if (_gui.Choice(path, control, choices, v, out string nv, dim: !written))
                            _editor.Execute(LevelEdits.SetValue(objectPath, f.Name, LevelField.Quote(nv)));
                        break;
                    }

                case LevelFieldType.Point:
                    {
                        float cw = (control.Width - 8f) / 3f;
                        for (int a = 0; a < 3; a++)
                        {
                            string ap = path + "[" + a.ToString(CultureInfo.InvariantCulture) + "]";
                            float def = a == 0 ? f.DefaultPoint.X : a == 1 ? f.DefaultPoint.Y : f.DefaultPoint.Z;
                            float v = written ? NumberAt(ap, def) : def;
                            var box = new Rectangle(control.X + a * (cw + 4f), control.Y, cw, control.Height);
                            if (_gui.Number(ap, box, v, 1f, null, null, false, out float nv, dim: !written))
                            {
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

    private void ProblemsOf(EditorSelection selection)
    {
        foreach (Bowline.Game.Content.ContentProblem p in _editor.Problems)
        {
            EditorSelection named = EditorSelection.FromPath(p.Path);
            if (named == selection || (selection.Kind == EditorSelectionKind.Road && named.Kind == EditorSelectionKind.RoadPoint && named.Index == selection.Index))
                Wrapped(p.Path + ": " + p.Reason, EditorGui.WarnColor);
        }
    }

    private void Heading(string text)
    {
        _y += 4f;
        _gui.Text(text, _x, _y, EditorGui.TextSize, EditorGui.TextColor);
        _y += EditorGui.Row;
    }

    private void Label(string text) => _gui.Text(text, _x, _y + 4, EditorGui.SmallText, EditorGui.DimText);

    private void Line(string text, Color color)
    {
        _gui.Text(text, _x, _y, EditorGui.SmallText, color);
        _y += 19f;
    }

    private void Wrapped(string text, Color color)
    {
        // Breaks at spaces to the panel's width.
        string line = string.Empty;
        foreach (string word in text.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (_gui.Measure(candidate, EditorGui.SmallText) > _width && line.Length > 0)
            {
                Line(line, color);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        if (line.Length > 0)
            Line(line, color);
    }

    private Rectangle Control() => new(_x + LabelWidth, _y, _width - LabelWidth, EditorGui.Row - 2);

    private void Next() => _y += EditorGui.Row + 3f;

    private float NumberAt(string path, float fallback)
    {
        JsonTextNode? n = _editor.Document.Find(path);
        return n != null && n.Kind == JsonValueKind.Number && float.TryParse(n.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;
    }
}
