using Raylib_cs;
using static Raylib_cs.Raylib;

// The App's window flags and size, one cleared frame, then closed.
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (args.Contains("--no-msaa") ? 0 : ConfigFlags.Msaa4xHint));
InitWindow(1280, 720, "Bare window");
BeginDrawing();
ClearBackground(Color.SkyBlue);
EndDrawing();
CloseWindow();
