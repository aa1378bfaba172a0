/*
 * Draws a translucent dark band and writes the messages on it in rows 24 pixels apart, in one call
 * that keeps no state.
 */
using System.Numerics;
using Bowline.Desktop.Rendering;
using Raylib_cs;

namespace Bowline.Desktop.Session;

/// <summary>--watch's messages over the game: the checker's problems with the content saved last, on a dark band at the top.</summary>
public static class WatchOverlay
{
    private const float TextSize = 18f;
    private const int MaxLines = 12;

    public static void Draw(GameFont font, IReadOnlyList<string> messages, int width, int height)
    {
        if (messages.Count == 0)
            return;
        int lines = Math.Min(messages.Count, MaxLines);
        int bandHeight = lines * 24 + 16;
        Raylib.DrawRectangle(0, 0, width, Math.Min(bandHeight, height), new Color(30, 10, 10, 220));
        for (int i = 0; i < lines; i++)
        {
            // The twelfth row gives up its own message when there are more than 12, hence the + 1:
            // 15 messages show 11 and then "... and 4 more".
            string text = i == MaxLines - 1 && messages.Count > MaxLines ? $"... and {messages.Count - MaxLines + 1} more" : messages[i];
            Color color = i == 0 ? new Color(255, 140, 120, 255) : new Color(245, 235, 230, 255);
            Raylib.DrawTextEx(font.Font, text, new Vector2(12, 8 + i * 24), TextSize, 0f, color);
        }
    }
}
