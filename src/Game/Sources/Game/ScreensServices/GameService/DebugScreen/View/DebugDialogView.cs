/*
 * Fills the debug dialog's labels from the game context each time the dialog is shown.
 * OnShowScreen reads the level's description, while LinesText and EffectsText turn groups of
 * entities into one text row per entity; all of them go through Set, which also resizes the label.
 * The texts are a snapshot: nothing here refreshes them while the dialog stays open.
 */
using System.Globalization;
using System.Text;

/// <summary>The in-level debug dialog: the level's identity and difficulty, its shown lines and its effects.</summary>
public sealed class DebugDialogView() : AnimatedScreenView(OpenClip, HideClip)
{
    public const string OpenClip = "OpenFromBottom", HideClip = "HideToBottom";

    // Set on the template.
    public Label? _idText;
    public Label? _linesText;
    public Label? _settins;
    public Label? _effects;

    /// <summary>
    /// The labels are filled and sized before the base class shows the screen. Without a level the
    /// settings text is cleared, but the lines and effects are still listed from whatever entities
    /// exist.
    /// </summary>
    public override void OnShowScreen(GameEntity entity)
    {
        var game = C.Game;
        if (game.hasLevel)
        {
            var desc = game.level.desc;
            Set(_idText, desc.LevelId);
            Set(_settins, "Difficulty:" + desc.Difficulty.ToString(CultureInfo.InvariantCulture) + "\n" +
                "Level:" + string.Join(",", desc.GetDifficultyMix()) + "\n");
        }
        else
        {
            Set(_idText, "no level");
            Set(_settins, "");
        }
        Set(_linesText, LinesText(game));
        Set(_effects, EffectsText(game));
        base.OnShowScreen(entity);
    }

    public static string LinesText(GameContext game)
    {
        var sb = new StringBuilder();
        foreach (var line in game.GetGroup(GameMatcher.LineShowed).GetEntities())
        {
            // The section index is printed as stored, with 0 when there is none, whereas
            // EffectsText prints its index plus one.
            sb.Append(InstanceName(line)).Append(" section:")
                .Append((line.hasSectionFromPrefab ? line.sectionFromPrefab.index : 0).ToString(CultureInfo.InvariantCulture));
            if (line.hasLineAbility) sb.Append(" ability:").Append(line.lineAbility.value);
            sb.Append(", \n");
        }
        return sb.ToString();
    }

    public static string EffectsText(GameContext game)
    {
        var list = new List<GameEntity>(game.GetGroup(GameMatcher.Effect).GetEntities());
        list.AddRange(game.GetGroup(GameMatcher.AllOf(GameMatcher.Piece, GameMatcher.PieceDepends)).GetEntities());
        // A stable order by section: equal sections keep effects before dependent pieces.
        var ordered = list.Select((e, i) => (e, i)).OrderBy(p => p.e.hasSection ? p.e.section.index : 0).ThenBy(p => p.i).Select(p => p.e);
        var sb = new StringBuilder();
        foreach (var e in ordered)
        {
            // An entity without a section sorts and prints as index 0, so it appears as "sect:1"
            // beside those of the first section.
            var section = e.hasSection ? e.section.index : 0;
            sb.Append(UpdateName(e)).Append(" sect:").Append((section + 1).ToString(CultureInfo.InvariantCulture));
            if (e.hasLayerId && e.layerId.value > 0) sb.Append(" layer:").Append(e.layerId.value.ToString(CultureInfo.InvariantCulture));
            if (e.hasPieceDepends)
            {
                var settings = e.pieceDepends.settings;
                // A positive Section means the piece depends on a whole section, printed as
                // stored; zero or less means it depends on the listed entries of Depends.
                if (settings.Section <= 0) sb.Append(" depends:").Append(string.Join(",", settings.Depends));
                else sb.Append(" depends: sect:").Append(settings.Section.ToString(CultureInfo.InvariantCulture));
            }
            sb.Append(", \n");
        }
        return sb.ToString();
    }

    /// <summary>The display name of an effect: an animation root with a transform animation lists the children it moves.</summary>
    public static string UpdateName(GameEntity e)
    {
        var n = InstanceName(e);
        if (!e.hasEffect || e.effect.mode != EEffectModeInfo.AnimationRoot) return "<color=\"black\">" + n + "</color>";
        var view = e.hasInstance ? e.instance.value.GetComponent<LayerFX>()?.TryGetTransformAnimationView() : null;
        // A root without a transform animation view returns its bare name with no colour tag,
        // which sets it apart from the other rows.
        if (view == null) return n;
        return "<color=\"black\">" + n + "</color> childs:(" + string.Join(",", view.ChildTransforms.Select(t => t.GameObject.Name)) + ")";
    }

    private static string InstanceName(GameEntity e) => e.hasInstance ? e.instance.value.Name : "";

    private static void Set(Label? label, string text)
    {
        if (label == null) return;
        label.Text = text;
        // Each text takes the height its lines need, so the list below it moves down.
        var lines = Math.Max(1, Ui.LineCount(text.TrimEnd('\n'), label.Transform.Size.X, label.FontSize));
        // Rows end in a line break, so the trailing ones are trimmed before counting, and an empty
        // text still keeps one line. The width stays as it is: three lines of size 20 at spacing
        // 1.25 give a height of 3 * 20 * 1.25 + 8 = 83.
        var t = label.Transform;
        t.SetSize(new Vector2(t.Size.X, lines * label.FontSize * label.LineSpacing + 8));
    }
}
