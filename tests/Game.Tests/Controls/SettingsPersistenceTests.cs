/*
 * Checks that a toggle and a text field keep their values over a restart, using the real settings
 * store on disk. Launch starts a world on a folder shared by the launches of one test, and
 * AddControls binds a ToggleView and a FieldView to setting entities by uid. The first launch
 * changes both and must be disposed before the second opens the same folder and reads them back. A
 * further test covers a uid that matches no setting.
 */
using PicturePuzzle.Game.Tests.AppFrame;

public sealed class SettingsSurviveARestart : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps runs apart, while the launches within one test share
    /// the folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pp-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is already gone or still in use raises an IOException, which must not fail
        // a test that has passed.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// KeepFolder stops the world from removing the folder on dispose, without which the second
    /// launch would find nothing. The real store is chosen before StartUp so that startup already
    /// works with it.
    /// </summary>
    private FrameWorld Launch()
    {
        var world = new FrameWorld(root: _root) { KeepFolder = true };
        world.UseRealStoredSettings();
        world.StartUp();
        Assert.True(world.Controller.IsInitialized, world.Controller.StartupFailure?.ToString());
        return world;
    }

    /// <summary>
    /// The toggle is centred, so a tap at Vector2.Zero hits it, and the field sits 400 away, out of
    /// reach of that tap. The Step lets both find their entities.
    /// </summary>
    private static (ToggleView toggle, FieldView field) AddControls(FrameWorld world)
    {
        var knob = new Image();
        var back = new Image();
        var toggle = new ToggleView { _uid = "taptic_setting", _screenState = EScreenState.OptionsScreen, _toggleTop = knob, _toggleBackColor = back };
        var input = new InputField();
        var field = new FieldView { _uid = "test_hint_cnt_setting", _screenState = EScreenState.OptionsScreen, _inputField = input };
        world.AddCanvas().Children(
            new GameObject("Taptic") { Rect = RectLayout.Anchored(Anchor.Centre, size: (200, 100)) }
                .With(back).With(toggle)
                .Child(new GameObject("Knob") { Rect = RectLayout.Anchored(Anchor.Centre, size: (60, 60)) }.With(knob)),
            new GameObject("Hints") { Rect = RectLayout.Anchored(Anchor.Centre, size: (200, 100), pos: (0, 400)) }.With(input).With(field));
        world.Step();
        return (toggle, field);
    }

    /// <summary>
    /// Opens the file anew, so it shows what was saved and not what the running world holds in
    /// memory.
    /// </summary>
    private static StoredSettings StoreOnDisk(FrameWorld world) => new(Path.Combine(world.Folder, StoredSettings.FileName));

    [Fact]
    public void ToggleAndFieldWrittenOnceAreReadBackByTheNextLaunch()
    {
        // A block and not a using declaration: the first world has to be closed before the second
        // launch below.
        using (var first = Launch())
        {
            first.Steps(2);
            var (toggle, field) = AddControls(first);
            // The knob's x shows the state: -34.7 is off, and the second launch expects 34.7 for
            // on.
            Assert.Equal(new Vector2(-34.7f, -8.8f), toggle._toggleTop!.Transform.AnchoredPosition);

            first.Tap(Vector2.Zero);
            // An intermediate text, replaced one step later; the later one is what has to reach
            // the disk.
            field._inputField!.Text = "12a";
            first.Step();
            field._inputField.Text = "7";
            first.Steps(2);

            var taptic = C.Services.ProgressService.Entities.TapticOn;
            Assert.True(taptic.toggle.value);
            // False after a change in this run; the second launch expects true, where the value
            // came from the store.
            Assert.False(taptic.toggle.useSerializedValue);
            var click = Assert.Single(first.Events(), e => e.Name == "click_taptic_setting");
            Assert.Equal("on", click.Params.GetProperty("toggle").GetString());
            var onDisk = StoreOnDisk(first);
            Assert.Equal(1, onDisk.GetInt("prg_tpt"));
            Assert.Equal("7", onDisk.GetString("test_hint_cnt"));
            // Defaults of the first run reach the disk with that save.
            Assert.Equal(1, onDisk.GetInt("prg_snds"));
            Assert.Equal(0, onDisk.GetInt("lvl_dff"));
            Assert.False(onDisk.HasKey("scr_tbs"));
        }

        using var second = Launch();
        second.Steps(2);
        var entities = C.Services.ProgressService.Entities;
        // Checked before any controls exist, so the values come from the store and not from a
        // view.
        Assert.True(entities.TapticOn.toggle.value);
        Assert.True(entities.TapticOn.toggle.useSerializedValue);
        Assert.Equal("7", entities.TestHintCountEnt.field.value);
        var (again, hints) = AddControls(second);
        Assert.Equal(new Vector2(34.7f, -8.8f), again._toggleTop!.Transform.AnchoredPosition);
        Assert.Equal("7", hints._inputField!.Text);
    }

    [Fact]
    public void ControlWhoseUidNamesNothingWarnsAndStaysUnbound()
    {
        using var world = Launch();
        // Nothing reopens this folder, so the world may remove it.
        world.KeepFolder = false;
        var warnings = new List<string>();
        // The sink is shared by the whole process, so it is put back in the finally block even
        // when an assertion fails.
        var sink = Log.Sink;
        Log.MinimumLevel = LogLevel.Warning;
        Log.Sink = (level, message) =>
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        };
        try
        {
            var toggle = new ToggleView { _uid = "no_such_setting", _screenState = EScreenState.OptionsScreen };
            world.AddCanvas().Child(new GameObject("Ghost") { Rect = RectLayout.Anchored(Anchor.Centre, size: (200, 100)) }.With(new Image()).With(toggle));
            world.Step();
            world.Tap(Vector2.Zero);

            // The tap on the unbound toggle must neither bind an entity nor log a click.
            Assert.Null(toggle._toggleEntity);
            Assert.Contains(warnings, w => w.Contains("no_such_setting"));
            Assert.DoesNotContain(world.Events(), e => e.Name.StartsWith("click"));
        }
        finally
        {
            Log.Sink = sink;
        }
    }
}
