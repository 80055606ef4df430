using System.Diagnostics;
using Raylib_cs;

// Opens a window as the program does (same size, title and frame rate), draws one frame with a line of text, and
// prints how long after the process started that frame was drawn: the yardstick for the program's first frame.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "KnightLane");
Raylib.SetTargetFPS(30);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkGray);
Raylib.DrawText("first frame", 20, 20, 20, Color.White);
Raylib.EndDrawing();
TimeSpan sinceLaunch = DateTime.Now - Process.GetCurrentProcess().StartTime;
Raylib.CloseWindow();
Console.WriteLine($"first frame drawn {sinceLaunch.TotalMilliseconds:F0} ms after the process started");
