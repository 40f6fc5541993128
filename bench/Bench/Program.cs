using BenchmarkDotNet.Running;

namespace PicturePuzzle.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // A harness of its own: it measures the process's CPU over real time, not the time of an operation.
        if (args is ["window-cpu", .. var rest])
            WindowCpuBenchmark.Run(whole: rest.Contains("whole"), only: rest.Where(a => a != "whole").ToArray());
        else if (args is ["bare-window"]) WindowCpuBenchmark.RunBare();
        else if (args is ["first-decode"]) FirstDecode.Run();
        else if (args is ["start-frames", var folder, var seconds]) StartFrames.Run(folder, double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture));
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
