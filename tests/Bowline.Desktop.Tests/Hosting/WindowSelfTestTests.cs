/*
 * Starts the game in its self-test mode and judges the JSON findings and the PNG frame it leaves
 * behind. The game itself examines the pixels; the test reads its verdicts, so each finding has
 * its own assertion and most messages carry the whole JSON. The exit code is checked after the
 * findings, which lets a failure name the broken part of the scene first.
 */
using System.Text.Json;

namespace Bowline.Desktop.Tests.Hosting;

/// <summary>
/// Draws the host's known scene in a real window and checks its pixels. Runs on the display it
/// finds, else under xvfb-run; with neither it is skipped with the reason, unless
/// BOWLINE_REQUIRE_WINDOW_TEST=1 (CI), where skipping would hide a broken renderer and so fails.
/// </summary>
public sealed class WindowSelfTestTests
{
    [SkippableFact]
    public void KnownSceneShowsRedBoxCornerPanelAndTextAndAVirtualPadConfirmsWithTheFocusRing()
    {
        // No wrapper means a display was found, and the game then opens its window there.
        string? xvfb = HostProcess.WindowWrapperOrSkip("no display and no xvfb-run: the window test cannot run on this machine");
        bool display = xvfb == null;

        string dir = Path.Combine(Path.GetTempPath(), "bowline-window-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string json = Path.Combine(dir, "selftest.json");
        try
        {
            (int code, string stdout, string stderr) = display
                ? HostProcess.Run(null, Array.Empty<string>(), new[] { "--window-selftest", json }, TimeSpan.FromMinutes(2))
                : HostProcess.Run(xvfb, new[] { "-a", "-s", "-screen 0 1280x720x24" }, new[] { "--window-selftest", json }, TimeSpan.FromMinutes(2));
            // A run that died early leaves no JSON, so this comes before parsing and reports the
            // exit code and both streams instead of a missing-file exception.
            Assert.True(File.Exists(json), $"the self-test wrote no findings (exit {code}).\nstdout: {stdout}\nstderr: {stderr}");
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(json));
            JsonElement r = doc.RootElement;
            string findings = r.ToString();
            Assert.True(r.GetProperty("opened").GetBoolean(), "no window: " + findings);
            // The virtual screen is 1280x720 as well, so the window has to fill it exactly.
            Assert.Equal(1280, r.GetProperty("width").GetInt32());
            Assert.Equal(720, r.GetProperty("height").GetInt32());
            Assert.True(r.GetProperty("centerIsRed").GetBoolean(), "the box in the middle is not red: " + findings);
            Assert.True(r.GetProperty("rightIsRight").GetBoolean(), "the game's right is not on the screen's right: " + findings);
            Assert.True(r.GetProperty("panelMatches").GetBoolean(), "the corner panel lost its colour: " + findings);
            Assert.True(r.GetProperty("textDrawn").GetBoolean(), "no text in the text panel: " + findings);
            // Exactly one click: zero means the pad's press was lost, two that it was counted
            // twice.
            Assert.Equal(1, r.GetProperty("padClicks").GetInt32());
            Assert.True(r.GetProperty("padFocused").GetBoolean(), "the virtual pad's A did not focus the button: " + findings);
            Assert.True(r.GetProperty("ringDrawn").GetBoolean(), "no focus ring around the focused button: " + findings);
            Assert.True(r.GetProperty("softwareSingleSampled").GetBoolean(), "a CPU rasteriser got a multisampled window: " + findings);
            Assert.Equal(0, code);

            // The frame is saved under the JSON's name with the extension .png. The four bytes
            // compared open the PNG signature, and the length check rejects a file that holds
            // little more than a header.
            byte[] png = File.ReadAllBytes(Path.ChangeExtension(json, ".png"));
            Assert.True(png.Length > 1000 && png[0] == 0x89 && png[1] == (byte)'P' && png[2] == (byte)'N' && png[3] == (byte)'G', "the frame was not saved as a PNG");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
