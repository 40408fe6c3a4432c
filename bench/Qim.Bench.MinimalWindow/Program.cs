using System.Diagnostics;
using Raylib_cs;

// The window as the player opens it (size, multisampling, vsync, resizable, 60 frames a second, warnings only),
// a clear and a line of text each frame, and the same kind of mark after the first frame is shown.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Minimal window");
Raylib.SetTargetFPS(60);
var limit = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 0;
for (var frame = 1; !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(18, 24, 38, 255));
    Raylib.DrawText("Hello", 40, 40, 20, Color.White);
    Raylib.EndDrawing();
    if (frame == 1) Console.WriteLine($"first frame shown after {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms");
    if (limit > 0 && frame >= limit) break;
}
Raylib.CloseWindow();
