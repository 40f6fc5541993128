/*
 * Loads each registered template through a headless engine and fails when a label in it has a word
 * starting with "tap". The constructor resets the shared game state, sets a config and registers
 * the templates; the theory takes its paths from TemplateCopyTests. Dispose resets the shared
 * state again for later tests.
 */
using System.Text.RegularExpressions;
using PicturePuzzle.Engine.Headless;

namespace PicturePuzzle.Game.Tests.Templates;

/// <summary>The game is played with a mouse: no text a template shows asks the player to tap.</summary>
public sealed class TemplateTextsSpeakOfClicks : IDisposable
{
    /// <summary>
    /// The boundary is at the front only, so "Tap" and "tapping" match but "staple" does not.
    /// </summary>
    private static readonly Regex Tap = new(@"\btap", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private readonly string _folder = Directory.CreateTempSubdirectory("pp-texts-").FullName;
    private readonly HeadlessEngine _engine;

    public TemplateTextsSpeakOfClicks()
    {
        GameReset.All();
        Contexts.sharedInstance.config.SetConfig(new ScriptableGameConfig());
        _engine = new HeadlessEngine(_folder);
        GameTemplates.Register(_engine.Code);
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameReset.All();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Theory]
    [MemberData(nameof(TemplateCopyTests.RegisteredPaths), MemberType = typeof(TemplateCopyTests))]
    public void NoLabelSaysTap(string path)
    {
        var template = _engine.Loop.Resources.Load<GameObject>(path)!;
        var labels = new List<Label>();
        // Passing true includes inactive children, whose text may be shown later.
        template.GetComponentsInChildren(labels, true);
        Assert.All(labels, l => Assert.False(Tap.IsMatch(l.Text ?? ""), $"{l.GameObject.Name}: {l.Text}"));
    }
}
