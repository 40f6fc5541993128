using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>A private Xvfb server for this process, so window tests never depend on the caller's display.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private const string Xvfb = "/usr/bin/Xvfb";
    private readonly Process _process;

    private VirtualDisplay(Process process, int number)
    {
        _process = process;
        this.number = number;
    }

    public int number { get; }
    public string name => $":{number}";

    /// <summary>Starts Xvfb on the first free display number and points this process's DISPLAY at it.</summary>
    public static VirtualDisplay Start()
    {
        if (!File.Exists(Xvfb)) throw new InvalidOperationException($"{Xvfb} is missing; install the xvfb package.");
        for (int number = 90 + Environment.ProcessId % 50; number < 400; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var start = new ProcessStartInfo(Xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                ArgumentList = { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
            };
            var process = Process.Start(start)!;
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{number}";
            var waited = Stopwatch.StartNew();
            while (!File.Exists(socket) && !process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(20);
            if (File.Exists(socket) && !process.HasExited)
            {
                SetNativeVariable("DISPLAY", $":{number}");
                SetNativeVariable("LIBGL_ALWAYS_SOFTWARE", "1");
                return new VirtualDisplay(process, number);
            }
            // Lost a race for this number to another server; try the next one.
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
        throw new InvalidOperationException("No free X display number for Xvfb.");
    }

    // The native window library reads the C environment, which Environment.SetEnvironmentVariable does not touch on Unix.
    [DllImport("libc.so.6", EntryPoint = "setenv", SetLastError = true)]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    private static void SetNativeVariable(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (SetEnv(name, value, 1) != 0) throw new InvalidOperationException($"setenv {name} failed: {Marshal.GetLastPInvokeError()}");
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        finally
        {
            _process.Dispose();
        }
    }
}
