/*
 * Damages the text of content files and checks how the validator reports it. The table-driven test
 * splices a bad first member into each listed file and expects one problem with a given path and
 * reason, and a load that throws. Separate tests cover bytes that are not UTF-8 and the escaping
 * of odd characters when a problem is printed, first on hand-made problems and then on one that
 * comes from a file. Tests that touch files work on a temporary copy of the content and delete it
 * afterwards.
 */
using System.Text;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Reliability;

/// <summary>
/// Text no reader should meet, in every kind of content file: each is one "file: JSON path: reason"
/// problem from the validator (the same code play loads with), never an exception.
/// </summary>
public sealed class HostileTextContentTests
{
    public static TheoryData<string, string, string, string> Cases()
    {
        string[] files = ["game-configs.json", "upgrades.json", "audio-configs.json", "ui-configs.json", "levels/levels.json", "levels/level-002.json"];
        var data = new TheoryData<string, string, string, string>();
        foreach (string f in files)
        {
            // Each opening replaces the brace that starts the file and ends in a comma, so the
            // file's own members follow it. The doubled backslash leaves the escape itself in the
            // file, for the JSON reader to meet.
            data.Add(f, "{\"zz\": \"a\\ud800b\",", "$.zz", "text holds a lone surrogate escape");
            data.Add(f, "{\"zz\": [1, \"\\udc00\"],", "$.zz[1]", "text holds a lone surrogate escape");
            // The broken name is not repeated in the path: the problem is placed on the object
            // that holds it, here the root.
            data.Add(f, "{\"\\ud800\": 1,", "$", "a key name holds a lone surrogate escape");
            data.Add(f, "{\"zz\": 1, \"zz\": 2,", "$.zz", "the key is given twice");
            // One entry over the limit, the smallest array that must be refused.
            data.Add(f, "{\"zz\": [" + string.Join(',', Enumerable.Repeat("0", ContentFile.MaxArrayEntries + 1)) + "],", "$.zz", $"has {ContentFile.MaxArrayEntries + 1} entries");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void UnreadableTextRepeatedKeysAndHugeArraysAreOneProblemEach(string file, string opening, string path, string reason)
    {
        string dir = ContentPaths.CopyToTemp();
        try
        {
            string target = Path.Combine(dir, file);
            string text = File.ReadAllText(target);
            // Everything after the first brace is kept: '{"a": 1}' with the opening '{"zz": 1,
            // "zz": 2,' becomes '{"zz": 1, "zz": 2,"a": 1}'.
            File.WriteAllText(target, opening + text[(text.IndexOf('{', StringComparison.Ordinal) + 1)..]);

            IReadOnlyList<ContentProblem> problems = ContentValidator.ValidateDirectory(dir);
            // Only problems in the damaged file are counted, so a follow-on problem reported
            // against another file would not fail the case.
            ContentProblem problem = Assert.Single(problems, p => p.File.EndsWith(file, StringComparison.Ordinal));
            Assert.Equal(path, problem.Path);
            Assert.Contains(reason, problem.Reason);
            Assert.Throws<ContentException>(() => GameComposition.Load(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void InvalidUtf8IsNamedWithItsOffset()
    {
        string dir = ContentPaths.CopyToTemp();
        try
        {
            string target = Path.Combine(dir, "levels", "level-002.json");
            // The text before the bad byte is 13 bytes long, offsets 0 to 12, which puts 0xE9 at
            // offset 13. It opens a multi-byte sequence in UTF-8, and the quote after it cannot
            // continue one.
            File.WriteAllBytes(target, [.. "{\"name\": \"caf"u8, 0xE9, .. "\"}"u8]);
            ContentProblem problem = Assert.Single(ContentValidator.ValidateDirectory(dir), p => p.File.EndsWith("level-002.json", StringComparison.Ordinal));
            Assert.Equal("$", problem.Path);
            Assert.Contains("is not UTF-8 text: invalid byte 0xE9 at offset 13", problem.Reason);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ProblemsShowControlCharactersAndLoneSurrogatesEscaped()
    {
        // A table in the body: test-case names cannot carry a lone surrogate.
        (string Raw, string Shown)[] cases =
        [
            ("a\u001b[2Jb\nc\td", "a\\u001B[2Jb\\nc\\td"),
            ("ok \U0001F3F9", "ok \U0001F3F9"),
            ("x\ud800y", "x\\uD800y"),
            ("line\u2028sep\r", "line\\u2028sep\\r"),
        ];
        // Line feed, tab and carriage return get their short escapes, and the escape character,
        // U+2028 and a lone surrogate get four hex digits. The paired surrogates of the emoji form
        // a real character and stay as they are.
        foreach ((string raw, string shown) in cases)
        {
            var problem = new ContentProblem("levels/level-001.json", "$.objects[0].kind", $"unknown kind '{raw}'");
            Assert.Equal($"levels/level-001.json: $.objects[0].kind: unknown kind '{shown}'", problem.ToString());
        }
    }

    [Fact]
    public void AContentValueWithAnEscapeSequenceIsPrintedEscapedByTheValidator()
    {
        string dir = ContentPaths.CopyToTemp();
        try
        {
            string target = Path.Combine(dir, "levels", "level-002.json");
            string text = File.ReadAllText(target);
            // Points just past the opening quote of the first kind value in the file.
            int kind = text.IndexOf("\"kind\": \"", StringComparison.Ordinal) + "\"kind\": \"".Length;
            // The old value is cut out up to its closing quote. The new one is written as JSON
            // escapes, so the file stays valid and the control characters exist only once it has
            // been parsed.
            File.WriteAllText(target, text[..kind] + "\\u001b[31mred\\nline" + text[text.IndexOf('"', kind)..], Encoding.UTF8);
            IReadOnlyList<ContentProblem> problems = ContentValidator.ValidateDirectory(dir);
            Assert.NotEmpty(problems);
            // The file has a lower-case 'b' in its escape and the output an upper-case 'B', so
            // this matches text escaped on printing, not the file's text passed through.
            Assert.Contains(problems, p => p.ToString().Contains("\\u001B[31mred\\nline", StringComparison.Ordinal));
            Assert.All(problems, p => Assert.DoesNotContain('\u001b', p.ToString()));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
