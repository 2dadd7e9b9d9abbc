using System;
using System.IO;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Zappolo.Platform;

namespace Zappolo.Desktop
{
    /// <summary>Saves what has been drawn so far this frame as a PNG of the window's size.</summary>
    public static unsafe class ScreenshotWriter
    {
        /// <summary>
        /// Call before EndDrawing, with the batch submitted. Always a PNG whatever the file is called, written
        /// atomically into a folder made if needed. Logs the outcome; false when it could not be saved.
        /// </summary>
        public static bool Save(string file)
        {
            string path = Path.GetFullPath(file);
            try
            {
                string dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                Image image = Raylib.LoadImageFromScreen();
                try
                {
                    int size = 0;
                    byte* ext = stackalloc byte[] { (byte)'.', (byte)'p', (byte)'n', (byte)'g', 0 };
                    byte* png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
                    if (png == null || size <= 0) throw new IOException("the image could not be encoded");
                    try
                    {
                        string temp = path + ".tmp";
                        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                        {
                            fs.Write(new ReadOnlySpan<byte>(png, size));
                            fs.Flush(true);
                        }
                        File.Move(temp, path, true);
                    }
                    finally { Raylib.MemFree(png); }
                }
                finally { Raylib.UnloadImage(image); }
                Log.Info("Screenshot saved to " + path);
                return true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
            {
                Log.Error("Could not save the screenshot to " + path + ": " + e.Message);
                return false;
            }
        }
    }
}
