using System.Runtime.InteropServices;

namespace PicturePuzzle.Engine.Raylib;

/// <summary>
/// The C heap that the GL driver allocates from. A software rasteriser allocates and frees a buffer of
/// a few hundred kilobytes for every draw call; by default the C library hands such a block back to
/// the kernel when it is freed, so the next draw call faults every page of it in again (a third of the
/// game thread's time while a finished picture snows). Keeping freed blocks for reuse avoids that.
/// </summary>
internal static class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;
    // Blocks up to this size come from the heap and are reused; larger ones (whole images) still go back.
    private const int LargestReused = 4 << 20;
    // Free memory at the heap's top is given back only past this.
    private const int KeptFree = 32 << 20;

    private static bool _done;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int parameter, int value);

    /// <summary>Sets the heap up once per process, before the window's GL context exists.</summary>
    public static void KeepDrawBuffers()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            if (Mallopt(MmapThreshold, LargestReused) == 0 || Mallopt(TrimThreshold, KeptFree) == 0)
                BackendLog.Warn("The C heap kept its defaults; draw calls cost more.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own defaults stand.
        }
    }
}
