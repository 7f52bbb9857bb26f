using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

/// <summary>
/// A small window with a few lines of text and an OK button, for what the player must see when the game
/// cannot start (started from a menu, nobody reads the console). Closed by OK, Enter, Escape or the close box.
/// </summary>
public static class MessageWindow
{
    private const int Width = 560, FontSize = 20, Margin = 24, ButtonWidth = 120, ButtonHeight = 40;

    /// <summary>
    /// Shows the message until the player closes it; false when no window could be opened. With
    /// <paramref name="screenshotPath"/> (tests) the window is saved as PNG after a few frames and closes.
    /// </summary>
    public static bool Show(string title, string message, string? screenshotPath = null)
    {
        if (DisplayCheck.Problem() != null) return false;
        try
        {
            Rl.SetTraceLogLevel(TraceLogLevel.None);
            Rl.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Rl.InitWindow(Width, 200, title);
            if (!Rl.IsWindowReady()) return false;
            // Measured with the window's own font, so wrapped once it is open.
            var lines = Wrap(message, Width - 2 * Margin);
            int height = Margin * 2 + lines.Count * (FontSize + 6) + Margin + ButtonHeight;
            Rl.SetWindowSize(Width, height);
            Rl.SetTargetFPS(30);
            var button = new Rectangle(Width - Margin - ButtonWidth, height - Margin - ButtonHeight, ButtonWidth, ButtonHeight);
            for (int frame = 0; !Rl.WindowShouldClose(); frame++)
            {
                if (screenshotPath != null && frame == 5)
                {
                    var image = Rl.LoadImageFromScreen();
                    Rl.ExportImage(image, screenshotPath);
                    Rl.UnloadImage(image);
                    break;
                }
                bool over = Rl.CheckCollisionPointRec(Rl.GetMousePosition(), button);
                if (Rl.IsKeyPressed(KeyboardKey.Enter) || Rl.IsKeyPressed(KeyboardKey.KpEnter) || (over && Rl.IsMouseButtonReleased(MouseButton.Left))) break;
                Rl.BeginDrawing();
                Rl.ClearBackground(new Color(32, 26, 58, 255));
                for (int i = 0; i < lines.Count; i++)
                    Rl.DrawText(lines[i], Margin, Margin + i * (FontSize + 6), FontSize, new Color(245, 240, 255, 255));
                Rl.DrawRectangleRounded(button, 0.3f, 8, over ? new Color(255, 196, 64, 255) : new Color(240, 170, 40, 255));
                int w = Rl.MeasureText("OK", FontSize + 2);
                Rl.DrawText("OK", (int)(button.X + (button.Width - w) / 2), (int)(button.Y + (button.Height - FontSize) / 2), FontSize + 2, new Color(40, 24, 8, 255));
                Rl.EndDrawing();
            }
            Rl.CloseWindow();
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static List<string> Wrap(string message, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Rl.MeasureText(candidate, FontSize) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }
}
