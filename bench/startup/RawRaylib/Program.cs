using Raylib_cs;

// The same window the game opens (540 × 960, resizable), one cleared frame, then closed.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "raw raylib");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.DrawText("one frame", 20, 20, 20, Color.White);
Raylib.EndDrawing();
Raylib.CloseWindow();
