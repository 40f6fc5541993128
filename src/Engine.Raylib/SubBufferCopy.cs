using System.Runtime.InteropServices;

namespace PicturePuzzle.Engine.Raylib;

/// <summary>
/// Shows parts of the back buffer in the window without swapping (GLX_MESA_copy_sub_buffer), where the
/// GL of an X display offers it: a frame that changed a little then costs the window system a little,
/// where a swap hands over the whole window.
/// </summary>
internal static class SubBufferCopy
{
    private static int _checkedIn = -1;
    private static bool _available;

    [DllImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static extern nint GetCurrentDisplay();

    [DllImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    private static extern nint GetCurrentDrawable();

    [DllImport("libGL.so.1", EntryPoint = "glXQueryExtensionsString")]
    private static extern nint QueryExtensionsString(nint display, int screen);

    [DllImport("libGL.so.1", EntryPoint = "glXCopySubBufferMESA")]
    private static extern void CopySubBuffer(nint display, nint drawable, int x, int y, int width, int height);

    [DllImport("libGL.so.1", EntryPoint = "glXQueryDrawable")]
    private static extern void QueryDrawable(nint display, nint drawable, int attribute, out uint value);

    private const int GlxWidth = 0x801D, GlxHeight = 0x801E;

    [DllImport("libX11.so.6", EntryPoint = "XDefaultScreen")]
    private static extern int DefaultScreen(nint display);

    /// <summary>Whether the window's GL can show part of the back buffer; asked once per window.</summary>
    public static bool Available
    {
        get
        {
            if (_checkedIn == NativeContext.Generation) return _available;
            _checkedIn = NativeContext.Generation;
            _available = Check();
            return _available;
        }
    }

    private static bool Check()
    {
        if (!OperatingSystem.IsLinux() || !NativeContext.IsOpen) return false;
        try
        {
            var display = GetCurrentDisplay();
            if (display == 0 || GetCurrentDrawable() == 0) return false;
            var extensions = Marshal.PtrToStringUTF8(QueryExtensionsString(display, DefaultScreen(display)));
            return extensions != null && extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Shows the rectangles (window pixels, y down) of a back buffer of the given size; false, with
    /// nothing shown, when the window is no longer that size (resized since the frame began).
    /// </summary>
    public static bool Show(ReadOnlySpan<Rect> parts, int width, int height)
    {
        var display = GetCurrentDisplay();
        var drawable = GetCurrentDrawable();
        if (display == 0 || drawable == 0) return false;
        // A rectangle outside the window is an X error, and X errors end the process.
        QueryDrawable(display, drawable, GlxWidth, out var realWidth);
        QueryDrawable(display, drawable, GlxHeight, out var realHeight);
        if (realWidth != width || realHeight != height) return false;
        foreach (var r in parts)
        {
            int x0 = Math.Max(0, (int)MathF.Floor(r.X)), y0 = Math.Max(0, (int)MathF.Floor(r.Y));
            int x1 = Math.Min(width, (int)MathF.Ceiling(r.X + r.Width)), y1 = Math.Min(height, (int)MathF.Ceiling(r.Y + r.Height));
            if (x1 <= x0 || y1 <= y0) continue;
            // The window system counts rows from the bottom.
            CopySubBuffer(display, drawable, x0, height - y1, x1 - x0, y1 - y0);
        }
        return true;
    }
}
