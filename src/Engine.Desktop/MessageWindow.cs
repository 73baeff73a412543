using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Skyramp.Engine.Desktop;

/// <summary>A small window that shows one message before the game stops (a data folder in use,
/// for one), for players who started the game without a console. Closes on any key, a click, or
/// after a while; does nothing where no window can be opened.</summary>
public static class MessageWindow
{
    private const double ShownSeconds = 20;

    public static void Show(string title, string message)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return;
        const int width = 760, height = 220, size = 20;
        var lines = Wrap(message, 64);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetTargetFPS(30);
            var started = DateTime.UtcNow;
            while (!Raylib.WindowShouldClose() && (DateTime.UtcNow - started).TotalSeconds < ShownSeconds)
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RlColor(22, 26, 36, 255));
                Raylib.DrawRectangle(0, 0, 8, height, new RlColor(255, 178, 56, 255));
                for (int i = 0; i < lines.Count; i++)
                    Raylib.DrawText(lines[i], 32, 36 + i * (size + 8), size, RlColor.White);
                Raylib.DrawText("Press any key to close.", 32, height - 40, 16, new RlColor(200, 205, 215, 255));
                Raylib.EndDrawing();
            }
        }
        finally { Raylib.CloseWindow(); }
    }

    private static List<string> Wrap(string text, int columns)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > columns)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }
}
