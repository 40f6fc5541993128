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
        var old = Log.sink;
        try
        {
            var tuner = new AndroidPerformanceTuner();
            var holder = world.Engine.scene.Add(new GameObject("AndroidPerformanceTuner").With(tuner));
            world.Step();
            Assert.Null(tuner.tuner);
            world.StartUp();
            Log.minimumLevel = LogLevel.Debug;
            Log.sink = (_, line) => lines.Add(line);
            world.Run(2);
            Assert.True(tuner.tuner!.IsStarted);

            world.Engine.window.isMinimized = true;
            world.Step();
            world.Engine.window.isMinimized = false;
            world.Run(1);
            holder.Destroy();
            world.Step();

            var uploads = File.ReadAllLines(Path.Combine(world.Folder, PerformanceTunerSdk.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
            Assert.Equal(new[] { "background", "exit" }, uploads.Select(u => u.GetProperty("reason").GetString()));
            var upload = uploads[0];
            var screens = upload.GetProperty("screens").EnumerateArray().ToDictionary(s => s.GetProperty("screen").GetString()!, s => s.GetProperty("count").GetInt32());
            Assert.Contains(screens.Keys, k => k != AndroidPerformanceTuner.StartupScreen);
            Assert.Contains("Telemetry uploaded with request name: " + upload.GetProperty("request_name").GetString(), lines);
        }
        finally
        {
            Log.sink = old;
        }
    }
}
