using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace PicturePuzzle.Engine.Raylib;

/// <summary>
/// Every press and release of the left mouse button, as the window system reported it. The backend's
/// own state is sampled once per frame, so a quick click (press and release inside one frame, as a
/// trackpad tap or a scripted click gives) never shows in it. We sit in front of the window library's
/// mouse-button callback, queue each edge with the pointer position of that moment, and hand the
/// event on unchanged. Where the callback cannot be reached the queue stays empty and the engine
/// follows the sampled state as before.
/// </summary>
internal static unsafe class MouseButtonEdges
{
    private const int Capacity = 64;
    private const int LeftButton = 0, Release = 0, Press = 1;

    private static readonly PointerEdge[] _queue = new PointerEdge[Capacity];
    private static int _count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _next;
    private static nint _window;

    public static bool IsInstalled { get; private set; }

    /// <summary>Takes over the current window's mouse-button callback; call on the window's thread after it opened.</summary>
    public static void Install()
    {
        _count = 0;
        IsInstalled = false;
        var raylib = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
        var symbols = NativeSymbols.Find(NativeLibrary.GetExport(raylib, "InitWindow"), "InitWindow",
            "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "MouseButtonCallback");
        if (symbols == null)
        {
            BackendLog.Warn("Mouse button events are not reachable; a click shorter than a frame may be missed.");
            return;
        }
        var current = (delegate* unmanaged[Cdecl]<nint>)symbols["glfwGetCurrentContext"];
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)symbols["glfwSetMouseButtonCallback"];
        var window = current();
        if (window == 0) return;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnMouseButton;
        var previous = set(window, ours);
        if (previous == (nint)ours && window == _window)
        {
            // Already in front of this window's callback (a second input source on the same window).
            IsInstalled = true;
            return;
        }
        if (previous != symbols["MouseButtonCallback"])
        {
            // Not the callback we expected to wrap: put it back and stay out of the way.
            set(window, (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous);
            BackendLog.Warn("Mouse button callback is not the backend's own; a click shorter than a frame may be missed.");
            return;
        }
        _next = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        _window = window;
        IsInstalled = true;
    }

    /// <summary>Moves the queued edges, oldest first, into <paramref name="into"/>; the rest of a full span waits.</summary>
    public static int Read(Span<PointerEdge> into)
    {
        var n = Math.Min(_count, into.Length);
        _queue.AsSpan(0, n).CopyTo(into);
        _queue.AsSpan(n, _count - n).CopyTo(_queue);
        _count -= n;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try
        {
            if (IsInstalled && window == _window && button == LeftButton && action is Press or Release)
            {
                // A full queue drops the oldest edge; it only fills when frames stop being read.
                if (_count == Capacity)
                {
                    _queue.AsSpan(1).CopyTo(_queue);
                    _count--;
                }
                _queue[_count++] = new PointerEdge(action == Press, RL.GetMousePosition());
            }
        }
        catch
        {
            // Nothing may unwind into native code.
        }
        if (_next != null) _next(window, button, action, mods);
    }
}
