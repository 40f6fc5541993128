/*
 * Runs the sound manager on a headless engine whose audio output records what is played. PlaySound
 * is static and depends on the toggle entity in the shared contexts, so the constructor creates
 * that entity before adding the manager and steps one frame before a test starts. Played clips
 * occupy voices, counted as busy, which later return as ready for reuse. Log errors are caught in
 * a list through a replaced sink.
 */
using PicturePuzzle.Engine.Headless;

public sealed class SoundsPlayWhenTheSettingIsOn : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pp-sound-").FullName;
    private readonly HeadlessEngine _engine;
    private readonly SoundManager _manager;
    private readonly GameEntity _setting;
    private readonly List<string> _errors = new();
    /// <summary>
    /// Read by the field initialiser, before the constructor swaps the sink, so Dispose can restore
    /// the earlier one.
    /// </summary>
    private readonly Action<PicturePuzzle.Engine.LogLevel, string> _oldSink = Log.Sink;

    public SoundsPlayWhenTheSettingIsOn()
    {
        Contexts.sharedInstance = new Contexts();
        _setting = Contexts.sharedInstance.game.CreateEntity();
        _setting.AddUID(SoundManager.SoundSettingUid);
        _setting.AddToggle(true, true);
        _engine = new HeadlessEngine(Path.Combine(_folder, "data"), audioAvailable: true);
        // The game's own sound files, as copied beside the build.
        _engine.Loop.Resources.AddProvider(new FileResources(Path.Combine(AppContext.BaseDirectory, "Resources")));
        Log.Sink = (level, line) => { if (level == PicturePuzzle.Engine.LogLevel.Error) _errors.Add(line); };
        _manager = (SoundManager)_engine.Scene.Add(new GameObject("Sound")).AddComponent(new SoundManager());
        _engine.Step();
    }

    public void Dispose()
    {
        Log.Sink = _oldSink;
        _engine.Dispose();
        Contexts.sharedInstance = new Contexts();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void OverlappingPlaysTakeTwoVoicesThatComeBackNextFrame()
    {
        SoundManager.PlaySound("click", 0.5f);
        SoundManager.PlaySound("click", 0.5f);
        Assert.Equal(2, _engine.Audio.Played.Count);
        Assert.EndsWith("click.wav", _engine.Audio.Played[0].sound);
        Assert.Equal(0.5f, _engine.Audio.Played[0].volume);
        Assert.Equal(2, _manager.BusyCount);

        // Both voices come back on this frame; the next sound then takes one of them, leaving one
        // ready.
        _engine.Step();
        Assert.Equal(2, _manager.ReadyCount);
        SoundManager.PlaySound("reward", 1f);
        Assert.Equal(1, _manager.ReadyCount);
    }

    [Fact]
    public void WithTheSettingOffNothingPlaysAndNothingLoads()
    {
        _setting.ReplaceToggle(false, false);
        SoundManager.PlaySound("match", 0.2f);
        Assert.Empty(_engine.Audio.Played);
        // No voice was even created, busy or ready, so the setting is checked before any is made.
        Assert.Equal(0, _manager.BusyCount + _manager.ReadyCount);
    }

    [Fact]
    public void AMissingClipIsReportedOnce()
    {
        SoundManager.PlaySound("nothing", 1f);
        SoundManager.PlaySound("nothing", 1f);
        // Two plays of the same missing clip give one error line, so a sound played often cannot
        // flood the log.
        Assert.Equal(new[] { "AudioClip not found, path = Sounds/nothing" }, _errors);
        Assert.Empty(_engine.Audio.Played);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("get")]
    [InlineData("match")]
    [InlineData("reward")]
    public void EverySoundOfTheGameIsAShortWav(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Sounds", name + ".wav"));
        // A WAV file begins with the RIFF tag; the byte range then keeps each clip from being
        // near-empty or long.
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.InRange(bytes.Length, 1000, 16000);
    }
}
