using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.Window;

/// <summary>Saves what has been drawn into the back buffer as a PNG, written by atomic replace.</summary>
public static class ScreenCapture
{
    /// <summary>Call after the frame is drawn and before the buffers are swapped.</summary>
    public static unsafe void SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Image image = LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* extension = ".png\0"u8)
                data = ExportImageToMemory(image, (sbyte*)extension, &size);
            if (data == null || size <= 0)
                throw new IOException($"could not encode a PNG of the screen for {full}");
            try
            {
                var temporary = full + ".partial";
                File.WriteAllBytes(temporary, new ReadOnlySpan<byte>(data, size));
                File.Move(temporary, full, overwrite: true);
            }
            finally
            {
                MemFree(data);
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>A fresh file name in <paramref name="folder"/> for an F12 capture.</summary>
    public static string NextCapturePath(string folder)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        return Path.Combine(folder, $"tolvane-{stamp}.png");
    }
}
