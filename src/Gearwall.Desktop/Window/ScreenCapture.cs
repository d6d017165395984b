using Raylib_cs;

namespace Gearwall.Desktop.Window;

/// <summary>Saves what has been drawn this frame as a PNG the size of the window.</summary>
public static class ScreenCapture
{
    /// <summary>What has been drawn so far this frame, RGBA, rows from the top; call before the frame is presented.</summary>
    public static unsafe byte[] Pixels()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Call after drawing and before the frame is presented (the back buffer is undefined after).</summary>
    public static bool SavePng(string path, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // On scaled displays the framebuffer can be larger than the window; the picture is the window's size.
            if (image.Width != width || image.Height != height) Raylib.ImageResize(ref image, width, height);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
