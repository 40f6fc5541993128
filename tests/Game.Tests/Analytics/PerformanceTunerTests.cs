/*
 * Checks that AndroidPerformanceTuner starts only once the game is up, counts by screen, and
 * uploads when the window is minimised and when its object is destroyed. The test captures log
 * lines through Log.Sink, which is static and therefore put back in the finally block, and reads
 * the uploads from the SDK's file.
 */
using System.Text.Json;
using PicturePuzzle.Game.Tests.AppFrame;
using PicturePuzzle.Sdks;

public sealed class PerformanceTunerRunsBesideTheGame
{
    [Fact]
    public void ItStartsAfterTheFirstFrameRecordsEachScreenAndUploadsWithItsLogLineWhenTheGameLeaves()
    {
        using var world = new FrameWorld();
        var lines = new List<string>();
        var old = Log.Sink;
        try
        {
            var tuner = new AndroidPerformanceTuner();
            var holder = world.Engine.Scene.Add(new GameObject("AndroidPerformanceTuner").With(tuner));
            world.Step();
            // One frame before start-up is not enough to create the inner tuner. It exists only
            // after the later run.
            Assert.Null(tuner.tuner);
            world.StartUp();
            Log.MinimumLevel = LogLevel.Debug;
            Log.Sink = (_, line) => lines.Add(line);
            world.Run(2);
            Assert.True(tuner.tuner!.IsStarted);

            // One minimised frame causes the "background" upload, and destroying the holder causes
            // the "exit" one.
            world.Engine.Window.IsMinimized = true;
            world.Step();
            world.Engine.Window.IsMinimized = false;
            world.Run(1);
            holder.Destroy();
            world.Step();

            var uploads = File.ReadAllLines(Path.Combine(world.Folder, PerformanceTunerSdk.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
            Assert.Equal(new[] { "background", "exit" }, uploads.Select(u => u.GetProperty("reason").GetString()));
            var upload = uploads[0];
            var screens = upload.GetProperty("screens").EnumerateArray().ToDictionary(s => s.GetProperty("screen").GetString()!, s => s.GetProperty("count").GetInt32());
            // At least one real screen must be recorded besides the start-up entry.
            Assert.Contains(screens.Keys, k => k != AndroidPerformanceTuner.StartupScreen);
            Assert.Contains("Telemetry uploaded with request name: " + upload.GetProperty("request_name").GetString(), lines);
        }
        finally
        {
            Log.Sink = old;
        }
    }
}
