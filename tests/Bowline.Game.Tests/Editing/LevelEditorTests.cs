/*
 * Covers the level editor's document side: edits as commands, undo and redo, checks, saving,
 * autosaving and creating levels. A LevelEditor takes an EditCommand built by LevelEdits, applies
 * it to its LevelDocument, rechecks the result and keeps the history. Most tests run on the
 * SampleLevel text in memory and address its roads and objects by index, while the tests that
 * touch disk work in a temporary folder and delete it afterwards. Commands supplies one case per
 * kind of edit to a shared theory, and FailingStream breaks a save partway through its writing.
 */
using System.Numerics;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Editing;
using Bowline.Game.Levels;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Editing;

public class LevelEditorTests
{
    /// <summary>
    /// Shared by the test cases and the editors, so commands that need the registry are built from
    /// the same object definitions the editor checks against.
    /// </summary>
    private static readonly LevelObjectRegistry Registry = GameComposition.CreateRegistry();

    /// <summary>
    /// Yields the file name of each level in the shipped folder. levels.json is left out because it
    /// is the list of levels, not a level.
    /// </summary>
    public static IEnumerable<object[]> ShippedLevels() =>
        Directory.GetFiles(Path.Combine(ContentPaths.ContentDirectory, "levels"), "*.json")
            .Where(f => Path.GetFileName(f) != "levels.json")
            .Select(f => new object[] { Path.GetFileName(f) });

    /// <summary>
    /// Guards against noisy diffs: opening and saving must not reformat a file, and a small edit
    /// must touch only its own line.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void UnchangedShippedLevelSavesByteForByteAndAOneFieldEditIsOneLine(string file)
    {
        string dir = ContentPaths.CopyToTemp();
        try
        {
            string path = Path.Combine(dir, "levels", file);
            byte[] original = File.ReadAllBytes(path);
            var editor = LevelEditor.Open(dir, file, Registry);
            Assert.Empty(editor.Problems);
            Assert.False(editor.IsDirty);
            // A null result means there is nothing to warn about. The bytes are compared next, so
            // even line endings and number formats have to survive.
            Assert.Null(editor.Save());
            Assert.Equal(original, File.ReadAllBytes(path));

            // One field of the first object (or the first road's width) changed: one line of the file changes.
            bool hasObject = editor.Document.Find("$.objects[0]") != null;
            // A level without objects has no distance to change, so the first point of the first
            // road gets a new width instead.
            EditCommand edit = hasObject
                ? LevelEdits.SetValue(LevelEdits.ObjectPath(0), "distance", "3")
                : LevelEdits.SetWidth(0, 0, 7.5f);
            Assert.True(editor.Execute(edit));
            Assert.True(editor.IsDirty);
            editor.Save();
            string[] before = System.Text.Encoding.UTF8.GetString(original).Split('\n');
            string[] after = File.ReadAllText(path).Split('\n');
            // Zip stops at the shorter sequence, so equal lengths have to be proved before
            // counting differing pairs; otherwise added or lost lines at the end would go unseen.
            Assert.Equal(before.Length, after.Length);
            Assert.Equal(1, before.Zip(after).Count(p => p.First != p.Second));

            // Undo still works after a save, so saving must not clear the history, and saving
            // again must restore the original bytes.
            Assert.True(editor.Undo());
            editor.Save();
            Assert.Equal(original, File.ReadAllBytes(path));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Each case runs alone against a fresh SampleLevel, so the indexes in it refer to that text
    /// and not to the result of an earlier case. The check runs twice, after the edit and after
    /// redo, so it must only read.
    /// </summary>
    public static IEnumerable<object[]> Commands()
    {
        // Each: a name, the edit on the sample level, and what must hold after it.
        yield return Case("place", LevelEdits.PlaceObject(Registry, "mathGate", 0, 20, 0), (e, d) =>
        {
            // A placed object goes to the end of the list and becomes the selection.
            Assert.Equal(Count(d, "$.objects") - 1, e.Selection.Index);
            string path = LevelEdits.ObjectPath(e.Selection.Index);
            Assert.Equal("mathGate", d.Get(path + ".kind").Value);
            Assert.Equal(2, d.Get(path + ".fields.sides").Items.Count);
            Assert.Empty(e.Problems);
        });
        // With free movement off, 41.4 snaps to 41 and 0.31 to 0.25. The next case passes true and
        // keeps both numbers as given.
        yield return Case("move", LevelEdits.MoveObject(1, 0, LevelEdits.SnapDistance(41.4f, false), LevelEdits.SnapOffset(0.31f, false)), (e, d) =>
        {
            Assert.Equal("41", d.Get("$.objects[1].distance").Value);
            Assert.Equal("0.25", d.Get("$.objects[1].offset").Value);
        });
        yield return Case("move free", LevelEdits.MoveObject(1, 0, LevelEdits.SnapDistance(41.4f, true), LevelEdits.SnapOffset(0.31f, true)), (e, d) =>
        {
            Assert.Equal("41.4", d.Get("$.objects[1].distance").Value);
            Assert.Equal("0.31", d.Get("$.objects[1].offset").Value);
        });
        // Removing the gate at index 0 moves the perk item into its place. The selection is
        // cleared, since an index kept from before would now point at a different object.
        yield return Case("delete", LevelEdits.DeleteObject(0), (e, d) =>
        {
            Assert.Equal("perkItem", d.Get("$.objects[0].kind").Value);
            Assert.Equal(EditorSelectionKind.None, e.Selection.Kind);
        });
        // The copy is appended with its own distance, 45, while its fields must match the source
        // as raw text, formatting included.
        yield return Case("duplicate", LevelEdits.DuplicateObject(0, 45), (e, d) =>
        {
            int copy = Count(d, "$.objects") - 1;
            Assert.Equal(copy, e.Selection.Index);
            Assert.Equal("45", d.Get(LevelEdits.ObjectPath(copy) + ".distance").Value);
            Assert.Equal(d.Extract("$.objects[0].fields"), d.Extract(LevelEdits.ObjectPath(copy) + ".fields"));
        });
        yield return Case("set field", LevelEdits.SetValue("$.objects[1].fields", "perk", "\"FireArrowPerk\""), (e, d) =>
            Assert.Equal("FireArrowPerk", d.Get("$.objects[1].fields.perk").Value));
        // The enemy at index 2 has no "fields" member in the sample, so the edit has to create it
        // before it can set the value.
        yield return Case("set field on an object without fields", LevelEdits.SetValue("$.objects[2].fields", "patrol", "true"), (e, d) =>
            Assert.Equal("true", d.Get("$.objects[2].fields.patrol").Value));
        // Resetting removes the member from the document and does not write a default value into
        // it.
        yield return Case("reset field", LevelEdits.ResetValue("$.objects[0].fields", "gateWidth"), (e, d) =>
            Assert.Null(d.Find("$.objects[0].fields.gateWidth")));
        // The new entry's JSON comes from the registry's description of the "sides" list, which
        // takes the gate from two sides to three.
        yield return Case("add list entry", LevelEdits.AddListItem("$.objects[0].fields", "sides", Registry.ObjectFields("mathGate")["sides"].Items!.NewEntryJson(string.Empty)), (e, d) =>
            Assert.Equal(3, d.Get("$.objects[0].fields.sides").Items.Count));
        yield return Case("remove list entry", LevelEdits.RemoveListItem("$.objects[0].fields.sides", 0), (e, d) =>
        {
            Assert.Single(d.Get("$.objects[0].fields.sides").Items);
            Assert.Equal("FireRateMathGateType", d.Get("$.objects[0].fields.sides[0].type").Value);
        });
        // Arguments are the old index, then the new one: the second side moves to the front.
        yield return Case("reorder list", LevelEdits.MoveListItem("$.objects[0].fields.sides", 1, 0), (e, d) =>
            Assert.Equal("FireRateMathGateType", d.Get("$.objects[0].fields.sides[0].type").Value));
        yield return Case("move point", LevelEdits.MovePoint(0, 1, new Vector3(4, 0, 60)), (e, d) =>
        {
            Assert.Equal("4", d.Get("$.roads[0].points[1].position[0]").Value);
            Assert.Equal(EditorSelection.RoadPoint(0, 1), e.Selection);
        });
        // The new point takes index 1, between the two existing ends, so road 0 grows from two
        // points to three.
        yield return Case("insert point", LevelEdits.InsertPoint(0, 1, new Vector3(-3, 0, 30), 8), (e, d) =>
        {
            Assert.Equal(3, d.Get("$.roads[0].points").Items.Count);
            Assert.Equal("-3", d.Get("$.roads[0].points[1].position[0]").Value);
            Assert.Empty(e.Problems);
        });
        yield return Case("delete point", LevelEdits.DeletePoint(1, 2), (e, d) =>
            Assert.Equal(2, d.Get("$.roads[1].points").Items.Count));
        // A point index of -1 applies the width to the whole road, so both points must change from
        // 8 to 6.
        yield return Case("width", LevelEdits.SetWidth(0, -1, 6), (e, d) =>
        {
            Assert.Equal("6", d.Get("$.roads[0].points[0].size").Value);
            Assert.Equal("6", d.Get("$.roads[0].points[1].size").Value);
        });
        // Objects refer to roads by index. Inserting a road at 1 pushes the old road 1 to 2, and
        // the rope item on it has to follow.
        yield return Case("add road", LevelEdits.AddRoad(Registry, "preEnding", 1), (e, d) =>
        {
            Assert.Equal("preEnding", d.Get("$.roads[1].kind").Value);
            Assert.Equal("2", d.Get("$.objects[3].road").Value);
            Assert.Empty(e.Problems);
        });
        // The three objects on road 0 go with it. Only the rope item is left, and its road index
        // drops from 1 to 0.
        yield return Case("remove road", LevelEdits.RemoveRoad(0), (e, d) =>
        {
            Assert.Single(d.Get("$.objects").Items);
            Assert.Equal("0", d.Get("$.objects[0].road").Value);
        });
        // Roads 0 and 1 trade places, so objects on either one need their index rewritten: the
        // rope item goes from 1 to 0 and the gate from 0 to 1.
        yield return Case("reorder roads", LevelEdits.MoveRoad(1, 0), (e, d) =>
        {
            Assert.Equal("0", d.Get("$.objects[3].road").Value);
            Assert.Equal("1", d.Get("$.objects[0].road").Value);
        });
        yield return Case("mini-game", LevelEdits.SetMiniGame(Registry, 1, "rope"), (e, d) =>
        {
            Assert.Equal(3, d.Get("$.roads[1].miniGame.fields.lanes").Items.Count);
            Assert.Empty(e.Problems);
        });
    }

    /// <summary>
    /// Every command must satisfy the same contract: it changes the text, undo restores the exact
    /// starting text, and redo gives the exact edited text again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Commands))]
    public void EveryCommandChangesTheLevelAndUndoesAndRedoesExactly(string name, EditCommand command, Action<LevelEditor, LevelDocument> check)
    {
        // The text is passed in directly and nothing here saves, so the path "unused.json" is
        // never written.
        var editor = new LevelEditor("unused.json", "levels/sample.json", SampleLevel, Registry);
        Assert.Empty(editor.Problems);

        Assert.True(editor.Execute(command), editor.LastError);
        string after = editor.Document.Text;
        Assert.NotEqual(SampleLevel, after);
        check(editor, editor.Document);
        Assert.Equal(command.Name, editor.UndoName);

        Assert.True(editor.Undo(), name);
        Assert.Equal(SampleLevel, editor.Document.Text);
        // Undoing back to the opening text also makes the editor clean again, so it doesn't ask to
        // save a level that hasn't changed.
        Assert.False(editor.IsDirty);
        Assert.True(editor.Redo());
        Assert.Equal(after, editor.Document.Text);
        // Several checks read the selection as well as the document, so redo has to bring back
        // both.
        check(editor, editor.Document);
    }

    [Fact]
    public void CopyPasteCarriesAnObjectToAnotherLevelAndUndoIsUnlimited()
    {
        var from = new LevelEditor("a.json", "levels/a.json", SampleLevel, Registry);
        // The clipboard is plain text, so it can cross from one editor to another with no link to
        // the source level.
        string clipboard = LevelEdits.CopyObject(from.Document, 0);
        var to = new LevelEditor("b.json", "levels/b.json", LevelEditor.StarterLevel(Registry, "empty"), Registry);
        Assert.Empty(to.Problems);

        // Road, distance and offset come from the paste call, not from the copied gate, which
        // stood at distance 20 and offset 0.
        Assert.True(LevelEdits.TryPasteObject(clipboard, 0, 12, -0.5f, out EditCommand paste));
        Assert.True(to.Execute(paste));
        Assert.Equal("mathGate", to.Document.Get("$.objects[0].kind").Value);
        Assert.Equal("12", to.Document.Get("$.objects[0].distance").Value);
        Assert.Equal("-0.5", to.Document.Get("$.objects[0].offset").Value);
        Assert.Empty(to.Problems);
        // Unusable clipboard text is reported by a false result and not by an exception.
        Assert.False(LevelEdits.TryPasteObject("not json", 0, 1, 0, out _));

        string start = to.Document.Text;
        // The distance cycles through 0 to 39 and starts from 12, so each move differs from the
        // one before it and is a real edit.
        for (int i = 0; i < 300; i++)
            Assert.True(to.Execute(LevelEdits.MoveObject(0, 0, i % 40, 0)));
        // 300 moves plus the paste.
        Assert.Equal(301, to.UndoCount);
        // Undo returns false once the history is empty, which ends the loop.
        while (to.Undo())
        {
        }

        // The loop also takes back the paste, so the text is the empty starter level and not the
        // value in start, which was read with the gate already in place.
        Assert.Equal(LevelEditor.StarterLevel(Registry, "empty"), to.Document.Text);
        Assert.NotEqual(start, to.Document.Text);
    }

    [Fact]
    public void ChecksRunAfterEveryEditAndNameTheObjectOrRoadAtFault()
    {
        var editor = new LevelEditor("x.json", "levels/x.json", SampleLevel, Registry);
        // Object 2 stands on road 0, which runs from 0 to 60, so 500 is out of range. The edit
        // itself still succeeds: problems are reported, not refused.
        Assert.True(editor.Execute(LevelEdits.MoveObject(2, 0, 500, 0)));
        ContentProblem problem = Assert.Single(editor.Problems);
        Assert.Equal("levels/x.json: $.objects[2].distance: 500 is outside road 0 (0 to 60)", problem.ToString());
        // A problem's path is enough to find what to select, so the user can be taken from a
        // message to the object.
        Assert.Equal(EditorSelection.PlacedObject(2), EditorSelection.FromPath(problem.Path));
        // No template is available while the level has problems; it returns below once both edits
        // are undone.
        Assert.Null(editor.Template);
        Assert.True(editor.SelectionHasProblem(EditorSelection.PlacedObject(2)));

        Assert.True(editor.Execute(LevelEdits.SetWidth(1, 0, -2)));
        // The first problem is still there, so this looks for the new one among several.
        Assert.Contains(editor.Problems, p => p.Path == "$.roads[1].points[0].size" && p.Reason == "a road width must be above 0");
        Assert.Equal(EditorSelection.RoadPoint(1, 0), EditorSelection.FromPath("$.roads[1].points[0].size"));
        // The fault sits in a point of road 1, and selecting the road as a whole must still show
        // it.
        Assert.True(editor.SelectionHasProblem(EditorSelection.Road(1)));

        editor.Undo();
        editor.Undo();
        Assert.Empty(editor.Problems);
        Assert.NotNull(editor.Template);

        // An edit that cannot be made changes nothing and says why.
        Assert.False(editor.Execute(LevelEdits.DeleteObject(99)));
        Assert.Contains("Delete object", editor.LastError);
        Assert.Equal(SampleLevel, editor.Document.Text);
    }

    [Fact]
    public void AFailedSaveLeavesTheOldFileWholeAndALevelWithProblemsSavesWithAWarning()
    {
        // A new GUID gives each run its own folder, so the directory listing at the end sees only
        // what this test wrote.
        string dir = Path.Combine(Path.GetTempPath(), "bowline-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "level.json");
            File.WriteAllText(path, SampleLevel);
            var editor = new LevelEditor(path, "levels/level.json", SampleLevel, Registry);
            Assert.True(editor.Execute(LevelEdits.PlaceObject(Registry, "enemy", 0, 30, 0)));

            // The process dies halfway through writing: the new bytes never reach the level file.
            Assert.Throws<IOException>(() => editor.Save(s => new FailingStream(s, 100)));
            Assert.Equal(SampleLevel, File.ReadAllText(path));
            // A failed save must not mark the edits as saved, or they could be lost without a
            // prompt.
            Assert.True(editor.IsDirty);

            Assert.True(editor.Autosave());
            Assert.Equal(editor.Document.Text, File.ReadAllText(editor.AutosavePath));
            // Nothing has changed since the first autosave, so the second reports that it wrote
            // nothing.
            Assert.False(editor.Autosave());

            // Distance 999 is beyond the 60 of road 0, which gives exactly one problem. The level
            // is still written, and the problem comes back as a warning.
            Assert.True(editor.Execute(LevelEdits.MoveObject(0, 0, 999, 0)));
            string? warning = editor.Save();
            Assert.NotNull(warning);
            Assert.Contains("1 problem(s)", warning);
            Assert.Equal(editor.Document.Text, File.ReadAllText(path));
            Assert.False(editor.IsDirty);
            // A completed save makes the autosave obsolete, so it is removed.
            Assert.False(File.Exists(editor.AutosavePath));
            // Only the level remains, which also proves that neither save left a temporary file
            // behind.
            Assert.Equal(new[] { "level.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void NewLevelComesFromTheStarterTemplateAndJoinsTheLevelList()
    {
        string dir = ContentPaths.CopyToTemp();
        try
        {
            string listBefore = File.ReadAllText(Path.Combine(dir, "levels", "levels.json"));
            IReadOnlyList<string> before = LevelEditor.ListedLevelFiles(dir);
            var editor = LevelEditor.CreateNew(dir, Registry);
            // The next free ID and file name after the listed levels (numbered 1 to n).
            int next = before.Count(f => f != "level-test.json") + 1;
            // Pads to three digits, so an ID of 7 gives level-007.json.
            string file = $"level-{next:000}.json";
            Assert.Equal("levels/" + file, editor.File);
            Assert.Empty(editor.Problems);
            string list = File.ReadAllText(Path.Combine(dir, "levels", "levels.json"));
            Assert.Contains($"\"file\": \"{file}\"", list);
            // The list grows by exactly four lines, so adding an entry must not reformat the rest
            // of it.
            Assert.Equal(listBefore.Split('\n').Length + 4, list.Split('\n').Length);
            Assert.Equal(before.Count + 1, LevelEditor.ListedLevelFiles(dir).Count);
            Assert.Empty(ContentValidator.ValidateDirectory(dir));

            // Open accepts a level's ID as well as its file name, and both must lead to the same
            // path. A name that matches no level throws.
            var reopened = LevelEditor.Open(dir, next.ToString(System.Globalization.CultureInfo.InvariantCulture), Registry);
            Assert.Equal(editor.FilePath, reopened.FilePath);
            Assert.Throws<ContentException>(() => LevelEditor.Open(dir, "dragon", Registry));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The array order must match the theory's parameters: name, command, check.
    /// </summary>
    private static object[] Case(string name, EditCommand command, Action<LevelEditor, LevelDocument> check) => new object[] { name, command, check };

    private static int Count(LevelDocument d, string path) => d.Get(path).Items.Count;

    /// <summary>
    /// A write-only stream that passes a set number of bytes to the real one and then fails,
    /// standing in for a process that stops in the middle of a save. It doesn't dispose the inner
    /// stream, which stays with whoever opened it.
    /// </summary>
    private sealed class FailingStream : Stream
    {
        private readonly Stream _inner;
        /// <summary>
        /// Bytes that may still pass; it only goes down and never below zero.
        /// </summary>
        private int _left;

        public FailingStream(Stream inner, int bytesBeforeFailing)
        {
            _inner = inner;
            _left = bytesBeforeFailing;
        }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => _inner.Length;

        public override long Position { get => _inner.Position; set => throw new NotSupportedException(); }

        /// <summary>
        /// Writes the part that still fits before throwing, so the target really is left half
        /// written. With 100 left, a write of 60 passes and leaves 40; another write of 60 passes
        /// 40 and throws. A write that exactly uses up the allowance succeeds, and the next
        /// non-empty one fails.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            int n = Math.Min(count, _left);
            _inner.Write(buffer, offset, n);
            _left -= n;
            if (n < count)
                throw new IOException("killed mid-save");
        }

        public override void Flush() => _inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>
    /// Tests depend on the order here. Road 0 has two points and is 60 long, road 1 has three
    /// points and is 40 long, and road 2 is the ending. Objects 0 to 2 stand on road 0, the last of
    /// them without fields, and object 3 is on road 1. The layout must match what the editor
    /// writes, because undo is compared with this text exactly, and the blank last line gives it a
    /// closing newline.
    /// </summary>
    private const string SampleLevel = """
        {
          "name": "Sample",
          "roads": [
            {
              "kind": "spline",
              "points": [
                {
                  "position": [
                    0,
                    0,
                    0
                  ],
                  "size": 8
                },
                {
                  "position": [
                    0,
                    0,
                    60
                  ],
                  "size": 8
                }
              ]
            },
            {
              "kind": "spline",
              "points": [
                {
                  "position": [
                    0,
                    0,
                    0
                  ],
                  "size": 8
                },
                {
                  "position": [
                    0,
                    0,
                    20
                  ],
                  "size": 8
                },
                {
                  "position": [
                    0,
                    0,
                    40
                  ],
                  "size": 8
                }
              ]
            },
            {
              "kind": "ending",
              "movementStartPoint": [
                0,
                0,
                0
              ],
              "movementEndPoint": [
                0,
                0,
                30
              ],
              "roadWidth": 8
            }
          ],
          "objects": [
            {
              "kind": "mathGate",
              "road": 0,
              "distance": 20,
              "offset": 0.0,
              "fields": {
                "sides": [
                  {
                    "type": "FireAttackMathGateType",
                    "operation": "Add",
                    "number": 10
                  },
                  {
                    "type": "FireRateMathGateType",
                    "operation": "Add",
                    "number": 5
                  }
                ],
                "gateWidth": 4.0
              }
            },
            {
              "kind": "perkItem",
              "road": 0,
              "distance": 40,
              "offset": 0.5,
              "fields": {
                "perk": "TripleShotPerk"
              }
            },
            {
              "kind": "enemy",
              "road": 0,
              "distance": 50
            },
            {
              "kind": "ropeItem",
              "road": 1,
              "distance": 10
            }
          ]
        }

        """;
}
