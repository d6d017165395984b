using System.Runtime.InteropServices;

namespace Gearwall.Desktop.Window;

/// <summary>What draws the window. A software renderer (Mesa's llvmpipe under a virtual screen, for one) spends most of a
/// frame on multisampling, so the window goes without it there; that is decided before the window opens (a window
/// cannot drop it afterwards), and the renderer's own name is asked of OpenGL once it is open.</summary>
public static class GraphicsProbe
{
    private const uint GlRenderer = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);

    /// <summary>The renderer's name, or none where it cannot be asked.</summary>
    public static string? RendererName()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var p = GlGetString(GlRenderer);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(p);
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>Rendering will be on the processor: software is asked for, or there is no graphics device at all.</summary>
    public static bool SoftwareExpected() =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true"
        || (OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri"));
}
