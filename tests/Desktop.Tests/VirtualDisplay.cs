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

    /// <summary>
    /// Starts Xvfb on a free display number and points this process's DISPLAY at it. The server picks
    /// the number itself and writes it back when it listens (-displayfd), so two test runs at once
    /// never share a display, and locks left by a killed server are cleared by the next one.
    /// </summary>
    public static VirtualDisplay Start()
    {
        if (!File.Exists(Xvfb)) throw new InvalidOperationException($"{Xvfb} is missing; install the xvfb package.");
        var start = new ProcessStartInfo(Xvfb)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
        };
        var process = Process.Start(start)!;
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out var number) || process.HasExited)
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display.");
        }
        // Keep its output drained.
        _ = process.StandardOutput.ReadToEndAsync();
        SetNativeVariable("DISPLAY", $":{number}");
        SetNativeVariable("LIBGL_ALWAYS_SOFTWARE", "1");
        return new VirtualDisplay(process, number);
    }

    // The native window library reads the C environment, which Environment.SetEnvironmentVariable does not touch on Unix.
    [DllImport("libc.so.6", EntryPoint = "setenv", SetLastError = true)]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    private static void SetNativeVariable(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (SetEnv(name, value, 1) != 0) throw new InvalidOperationException($"setenv {name} failed: {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc.so.6", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private const int SigTerm = 15;

    public void Dispose()
    {
        try
        {
            // Asked to stop, the server removes its lock and socket; killed outright it leaves both behind.
            if (!_process.HasExited && (SendSignal(_process.Id, SigTerm) != 0 || !_process.WaitForExit(5000)))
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
