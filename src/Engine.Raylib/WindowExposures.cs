using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace PicturePuzzle.Engine.Raylib;

/// <summary>
/// Tells when the window system asks for the window's picture again (uncovered, mapped): frames that
/// look the same as the last are not presented, so such a request must force the next one. The
/// window library reports it through a refresh callback the backend leaves unset; where that cannot
/// be reached the window only redraws on change and resize.
/// </summary>
internal static unsafe class WindowExposures
{
    private static volatile bool _requested;

    public static bool IsInstalled { get; private set; }

    /// <summary>Call on the window's thread after it opened.</summary>
    public static void Install()
    {
        IsInstalled = false;
        var raylib = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
        var symbols = NativeSymbols.Find(NativeLibrary.GetExport(raylib, "InitWindow"), "InitWindow",
            "glfwGetCurrentContext", "glfwSetWindowRefreshCallback");
        if (symbols == null)
        {
            BackendLog.Warn("Window refresh events are not reachable; an uncovered window redraws on its next change.");
            return;
        }
        var current = (delegate* unmanaged[Cdecl]<nint>)symbols["glfwGetCurrentContext"];
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, nint>)symbols["glfwSetWindowRefreshCallback"];
        var window = current();
        if (window == 0) return;
        var previous = set(window, &OnRefresh);
        if (previous != 0 && previous != (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnRefresh)
        {
            // Someone else's callback: put it back and stay out of the way.
            set(window, (delegate* unmanaged[Cdecl]<nint, void>)previous);
            return;
        }
        _requested = true;
        IsInstalled = true;
    }

    /// <summary>True once after each request since the last call.</summary>
    public static bool Take()
    {
        if (!_requested) return false;
        _requested = false;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window) => _requested = true;
}
