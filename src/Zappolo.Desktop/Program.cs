using Raylib_cs;
var bmp = new SkiaSharp.SKBitmap(4,4);
System.Console.WriteLine("skia ok " + bmp.Width);
Raylib.InitWindow(320, 200, "t");
Raylib.InitAudioDevice();
System.Console.WriteLine("audio ready " + Raylib.IsAudioDeviceReady());
for (int i=0;i<3;i++){ Raylib.BeginDrawing(); Raylib.ClearBackground(Color.Red); Raylib.EndDrawing(); }
Raylib.TakeScreenshot("/tmp/t.png");
Raylib.CloseWindow();
