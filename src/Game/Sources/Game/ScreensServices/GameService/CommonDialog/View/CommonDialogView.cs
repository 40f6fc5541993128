/// <summary>
/// The common dialog: texts and buttons from the screen's <see cref="DialogSettings"/>, its own
/// entity scope (the key's name and a run-wide number), buttons locked for the first second.
/// </summary>
public sealed class CommonDialogView : ScreenView
{
    /// <summary>
    /// The delay is in seconds, as Timers.After receives it in OnShowScreen.
    /// </summary>
    public const float UnlockDelay = 1;
    public const float PanelWidth = 900;
    public const float PaddingSide = 72, PaddingTop = 104, PaddingBottom = 72, Spacing = 36;
    public const float TitleSize = 60, DescriptionSize = 44, LineSpacing = 1.25f;
    /// <summary>
    /// Two buttons take 2 * 340 + 36 = 716 units, which must stay within the text width of 900 - 2
    /// * 72 = 756; a wider pair or gap would overrun the side padding.
    /// </summary>
    public const float ButtonHeight = 136, ButtonWidthSingle = 480, ButtonWidthPair = 340, ButtonGap = 36;

    // One counter for all dialogs of the run, so two dialogs never share a scope.
    private static int _lustNumber;

    private ClipPlayer? _animation;
    private LayoutGroup? _layoutGroup;
    private RectTransform? _panel;
    private ButtonView? _buttonGreenView, _buttonRedView, _closeButtonView, _closeBackgroundButtonView;
    private Label? _buttonGreenText, _buttonRedText, _title, _description;
    private GameObject? _buttons;
    /// <summary>
    /// Stays empty until Apply names the scope, so every lock and unload of it first checks the
    /// length.
    /// </summary>
    private string _containIn = "";

    public string ContainIn => _containIn;
    public ButtonView? GreenButton => _buttonGreenView;
    public ButtonView? RedButton => _buttonRedView;
    public ButtonView? CloseButton => _closeButtonView;
    public ButtonView? BackgroundButton => _closeBackgroundButtonView;

    /// <summary>
    /// The order matters: Apply fills only parts already found, and RebuildLayout measures the
    /// texts and the buttons that Apply left active. An entity without dialog data keeps the
    /// template's content and gets no scope.
    /// </summary>
    public override void Init(GameEntity entity)
    {
        FindParts();
        if (entity.hasCommonDialogData) Apply(entity, entity.commonDialogData.settings);
        RebuildLayout();
    }

    public override void OnShowScreen(GameEntity entity)
    {
        _animation?.Play(CommonDialogTemplate.OpenClip);
        if (_containIn.Length == 0) return;
        // The timer's callback captures this string and not the view, so the unlock works by scope
        // name alone.
        var scope = _containIn;
        CommonDialogCommands.LockEntities(scope);
        EngineLoop.Current?.Timers.After(UnlockDelay, () => CommonDialogCommands.UnlockEntities(scope));
    }

    /// <summary>
    /// Locks the scope before the hide clip plays, so its buttons refuse taps while the dialog is
    /// going away.
    /// </summary>
    public override void OnHideScreen(GameEntity entity)
    {
        // Every dialog hears every common dialog's hide; only its own closes it.
        if (!ReferenceEquals(entity, Entity)) return;
        Tween.Kill(Transform);
        if (_containIn.Length > 0) CommonDialogCommands.LockEntities(_containIn);
        _animation?.Play(CommonDialogTemplate.HideClip);
    }

    /// <summary>
    /// The loop and the contexts can already be null at teardown, hence both guards. UnloadEntities
    /// flags the entities of the scope first; the loop then flags only button entities that are
    /// still enabled and not yet flagged.
    /// </summary>
    protected override void OnDestroy()
    {
        if (EngineLoop.Current != null) Tween.Kill(Transform);
        if (_containIn.Length > 0 && Contexts.sharedInstance != null) CommonDialogCommands.UnloadEntities(_containIn);
        // The background's entity may sit in another scope; the buttons go with the dialog either way.
        foreach (var button in new[] { _buttonGreenView, _buttonRedView, _closeButtonView, _closeBackgroundButtonView })
            if (button?.Entity is { isEnabled: true, isDestroyed: false } e) e.isDestroyed = true;
    }

    /// <summary>
    /// Names the scope before binding any button, because the bound parameters take the value
    /// _containIn has at that moment. With the key no_ad_dialog and the counter at 0, the scope is
    /// "no_ad_dialog_0" while the close ID is "no_ad_dialog_button_close": the number stays out of
    /// the IDs, so they are the same each time the dialog is shown.
    /// </summary>
    private void Apply(GameEntity entity, DialogSettings s)
    {
        var key = s.AnalyticsKey.ToString();
        _containIn = string.Format("{0}_{1}", key, _lustNumber);
        _lustNumber += 1;

        if (_title != null) _title.Text = s.Title;
        if (_description != null) _description.Text = s.Description;
        if (_buttonGreenText != null) _buttonGreenText.Text = s.ButtonGreenName;
        if (_buttonRedText != null) _buttonRedText.Text = s.ButtonRedName;

        var close = _closeButtonView;
        var background = _closeBackgroundButtonView;
        // The close button and the background act as one here: same command, same ID and same
        // scope.
        if (s.IsButtonCloseEnabled)
        {
            var id = key + "_button_close";
            foreach (var button in new[] { close, background })
            {
                if (button == null) continue;
                // An explicit command replaces CommonDialogButton altogether, so the close
                // callback is not passed on and the lock and hide done by that command do not
                // happen; the chosen command has to close the dialog itself.
                if (s.ButtonCloseCommand != EGameCommand.None) Bind(button, s.ButtonCloseCommand, []);
                else Bind(button, EGameCommand.CommonDialogButton, new object?[] { s.ButtonCloseCallback, entity, _containIn }!);
                button.SetID(id);
                InScope(button, _containIn);
            }
        }
        else
        {
            close?.GameObject.SetActive(false);
            if (background != null)
            {
                // With a null callback, a tap on the background only locks _containIn and hides
                // the dialog. The background's own entity goes into the scope named after the
                // screen state, so locks of _containIn do not reach it.
                if (s.ForceEnableBackgroundCloseButton)
                {
                    Bind(background, EGameCommand.CommonDialogButton, new object?[] { null, entity, _containIn }!);
                    InScope(background, nameof(EScreenState.CommonDialog));
                }
                else background.Enabled = false;
            }
        }

        SetUp(_buttonGreenView, s.IsButtonGreenEnabled, s.ButtonGreenName, s.ButtonGreenCommand, s.ButtonGreenCallback, key, entity);
        SetUp(_buttonRedView, s.IsButtonRedEnabled, s.ButtonRedName, s.ButtonRedCommand, s.ButtonRedCallback, key, entity);
    }

    /// <summary>
    /// Hides an unused button, which RebuildLayout later reads as absent; otherwise binds it by the
    /// same command-or-callback rule as the close button.
    /// </summary>
    private void SetUp(ButtonView? button, bool enabled, string name, EGameCommand command, Action? callback, string key, GameEntity entity)
    {
        if (button == null) return;
        if (!enabled)
        {
            button.GameObject.SetActive(false);
            return;
        }
        if (command != EGameCommand.None) Bind(button, command, []);
        else
        {
            Bind(button, EGameCommand.CommonDialogButton, new object?[] { callback, entity, _containIn }!);
            Log.Debug($"Close dialog stat:{entity.screen.screen} {entity.CreationIndex}");
        }
        // The ID is built from the button's text, so rewording a button also changes the name its
        // locked taps are logged under.
        button.SetID(string.Format("{0}_button_{1}", key, name.ToLowercaseUnderscoreWithoutPuntuation()));
        InScope(button, _containIn);
    }

    private static void Bind(ButtonView button, EGameCommand command, object[] parameters) =>
        button.Init(command, EScreenState.CommonDialog, null, parameters);

    /// <summary>Puts the button's entity in a scope now, before its first frame, so the scope's locks reach it at once.</summary>
    private static void InScope(ButtonView button, string scope)
    {
        button.OnStart();
        button.SetContainer(scope);
    }

    /// <summary>Sizes the texts to their wrapped lines and the panel to its content, centred.</summary>
    private void RebuildLayout()
    {
        // For example, a one-line title of size 60 and a one-line description of size 44, both at
        // line spacing 1.25, plus one button: 104 + 72 padding, 75 title, 36 + 55 description, 36
        // + 136 buttons, so the panel is 514 high.
        if (_panel == null || _layoutGroup == null) return;
        var textWidth = PanelWidth - 2 * PaddingSide;
        var height = PaddingTop + PaddingBottom;
        var blocks = 0;
        height += SizeLabel(_title, textWidth, ref blocks);
        height += SizeLabel(_description, textWidth, ref blocks);

        // Relies on SetUp having deactivated the unused buttons; a missing button compares as null
        // and counts as absent too.
        var green = _buttonGreenView?.GameObject.ActiveSelf == true;
        var red = _buttonRedView?.GameObject.ActiveSelf == true;
        var width = green && red ? ButtonWidthPair : ButtonWidthSingle;
        foreach (var b in new[] { _buttonGreenView, _buttonRedView })
            b?.Transform.SetSize(new Vector2(width, ButtonHeight));
        if (_buttons != null)
        {
            // With neither button the row is switched off and adds neither height nor a gap.
            _buttons.SetActive(green || red);
            if (green || red)
            {
                var row = green && red ? 2 * width + ButtonGap : width;
                _buttons.Transform.SetSize(new Vector2(row, ButtonHeight));
                // The counter is tested before it is raised, so the first visible block gets no
                // gap above it and each later one gets Spacing.
                height += ButtonHeight + (blocks++ > 0 ? Spacing : 0);
            }
        }
        _layoutGroup.PaddingTop = PaddingTop;
        _layoutGroup.Spacing = Spacing;
        _panel.SetSize(new Vector2(PanelWidth, height));
    }

    /// <summary>
    /// Returns the height the label adds to the panel, including the gap above it when a block
    /// precedes it. A text of zero lines hides its label and returns 0 without counting as a block,
    /// so no double gap is left where it would have been.
    /// </summary>
    private static float SizeLabel(Label? label, float width, ref int blocks)
    {
        if (label == null) return 0;
        var lines = Ui.LineCount(label.Text, width, label.FontSize);
        label.GameObject.SetActive(lines > 0);
        if (lines == 0) return 0;
        var h = lines * label.FontSize * label.LineSpacing;
        label.Transform.SetSize(new Vector2(width, h));
        return h + (blocks++ > 0 ? Spacing : 0);
    }

    /// <summary>
    /// The paths must match the object names in the template. A part that is not found leaves its
    /// field null, and the other methods skip it; without the "Buttons" row, both buttons and their
    /// labels are null as well.
    /// </summary>
    private void FindParts()
    {
        _animation = GetComponent<ClipPlayer>();
        _panel = GameObject.Find(CommonDialogTemplate.PanelPath)?.Transform;
        _layoutGroup = GameObject.Find(CommonDialogTemplate.ContentPath)?.GetComponent<LayoutGroup>();
        _title = GameObject.Find(CommonDialogTemplate.ContentPath + "/Title")?.GetComponent<Label>();
        _description = GameObject.Find(CommonDialogTemplate.ContentPath + "/Description")?.GetComponent<Label>();
        _buttons = GameObject.Find(CommonDialogTemplate.ContentPath + "/Buttons");
        _buttonRedView = _buttons?.Find("ButtonRed")?.GetComponent<ButtonView>();
        _buttonRedText = _buttons?.Find("ButtonRed/Label")?.GetComponent<Label>();
        _buttonGreenView = _buttons?.Find("ButtonGreen")?.GetComponent<ButtonView>();
        _buttonGreenText = _buttons?.Find("ButtonGreen/Label")?.GetComponent<Label>();
        _closeButtonView = GameObject.Find(CommonDialogTemplate.PanelPath + "/Close")?.GetComponent<ButtonView>();
        _closeBackgroundButtonView = GameObject.Find("Background")?.GetComponent<ButtonView>();
    }
}
