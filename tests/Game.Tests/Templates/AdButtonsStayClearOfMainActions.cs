using EngineRect = PicturePuzzle.Engine.Rect;

namespace PicturePuzzle.Game.Tests.Templates;

/// <summary>
/// A habitual click where one dialog keeps its main action (Start, Continue, Play on, Stay...) never
/// lands on a button of another dialog that starts an ad (a rewarded offer, or a way out that shows an
/// interstitial). Every dialog the game shows over a level or the gallery is laid out on the 1080 x 1920
/// canvas, in each of the button sets its view can show, and the rects are compared.
/// </summary>
public sealed class AdButtonsStayClearOfMainActions : IDisposable
{
    // Clear space kept between an ad's button and another dialog's main action, in canvas units.
    private const float Margin = 16;

    private readonly DialogWorld _w = new();
    private readonly GameObject _canvas;

    public AdButtonsStayClearOfMainActions()
    {
        // The world stands a stub in for the pause dialog; here it is the real one.
        _w.World.Engine.Code.Register(ScreenService.TemplatePath(EScreenState.PauseScreen), InLevelDialogTemplates.BuildPause);
        _canvas = _w.World.AddCanvas();
    }

    public void Dispose() => _w.Dispose();

    private sealed record Layout(string Dialog, GameObject Root, string[] Main, string[] Ads);

    /// <summary>
    /// Each dialog and variant: its main actions, and its buttons whose command shows an ad (the rewarded
    /// skips, claims, hint offers and revive; Exit, Quit and giving up show the exit or finish interstitial).
    /// A main action whose way on may show an interstitial (the pause's Continue, the level start) stays a
    /// main action: it is what the player meant to press.
    /// </summary>
    private List<Layout> Layouts()
    {
        var all = new List<Layout>
        {
            Dialog(EScreenState.LevelPreviewDialog, main: ["Start"], ads: []),
            Continue("begun", restart: true, skip: true),
            Continue("begun, no restart", restart: false, skip: true),
            Continue("completed", restart: true, skip: false, completed: true),
            Dialog(EScreenState.GameBackDialogScreen, main: ["PlayOn"], ads: ["Skip", "Exit"]),
            Dialog(EScreenState.PauseScreen, main: ["Continue"], ads: ["Claim"]),
            Dialog(EScreenState.HintDialogScreen, main: [], ads: ["Reward", "Inter"]),
            Dialog(EScreenState.ForceHintDialogScreen, main: ["Accept"], ads: []),
            Dialog(EScreenState.ChallangeDialog, main: ["Play"], ads: []),
            Dialog(EScreenState.ChallengeTasksDialog, main: [], ads: []),
            Dialog(EScreenState.ChallengeFailedDialog, main: ["Restart"], ads: []),
            Dialog(EScreenState.ChallengeBackDialog, main: ["Stay"], ads: ["Quit"]),
            Dialog(EScreenState.ChallengeKeepPlayingDialog, main: [], ads: ["Revive", "GiveUp", "Close"]),
            Dialog(EScreenState.ChallengeNewElementDialog, main: ["Continue"], ads: []),
            Dialog(EScreenState.StreakDialog, main: [], ads: []),
            Common("challenge back", ScreenService.OpenDialog()
                .AddTitle(OpenChallengeBackDialogCommand.Title).AddDescription(OpenChallengeBackDialogCommand.Description)
                .AddButtonGreen("Stay").AddButtonRed("Quit").AddCloseButton().Show(), ads: ["ButtonRed"]),
            Common("no ad", CommonDialogCommands.ShowNoAdDialog("hint"), ads: []),
            Common("reload", ScreenService.OpenDialog()
                .AddTitle("Connection failed").AddDescription("Please check your internet connection")
                .AddButtonGreen("Reload").AddCloseButton().Show(), ads: []),
        };
        // Until the entrances are over: the pause dialog's Continue rises into its place.
        _w.World.Run(1);
        return all;
    }

    [Fact]
    public void NoButtonThatStartsAnAdStandsWhereAnotherDialogKeepsItsMainAction()
    {
        var layouts = Layouts();
        // The game screen's bonus offer (a rewarded ad), where it slides in under the hint button.
        var bonus = GameScreenHintTemplate.Bonus(Ui.Font, out _);
        _canvas.Child(bonus);
        bonus.Find("Panel")!.Transform.AnchoredPosition = HintBonusView.TargetPosition;
        layouts.Add(new("HintBonus", bonus, [], ["Panel"]));
        var overlaps = new List<string>();
        foreach (var ad in layouts)
            foreach (var adName in ad.Ads)
            {
                var adBox = Box(ad.Root, adName);
                foreach (var other in layouts.Where(l => l.Dialog.Split(' ')[0] != ad.Dialog.Split(' ')[0]))
                    foreach (var mainName in other.Main)
                    {
                        var main = Box(other.Root, mainName);
                        if (Intersects(adBox, main, Margin)) overlaps.Add($"{ad.Dialog} {adName} {Show(adBox)} over {other.Dialog} {mainName} {Show(main)}");
                    }
            }
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps.Distinct()));
    }

    [Fact]
    public void EveryDialogKeepsItsButtonsOnItsCardClearOfItsOtherPartsAndOnTheCanvas()
    {
        var faults = new List<string>();
        var canvas = new EngineRect(-Units.CanvasWidth / 2, -Units.CanvasHeight / 2, Units.CanvasWidth, Units.CanvasHeight);
        foreach (var layout in Layouts())
        {
            var panel = layout.Root.Find("Panel") ?? throw new Xunit.Sdk.XunitException(layout.Dialog + " has no card");
            var card = Box(panel);
            if (!Inside(card, canvas)) faults.Add($"{layout.Dialog}: the card {Show(card)} leaves the canvas");
            var parts = Parts(panel).ToList();
            foreach (var button in parts.Where(p => p.GetComponent<ButtonView>() != null && p.Name != "Close"))
            {
                var box = Box(button);
                if (!Inside(box, Inset(card, 24))) faults.Add($"{layout.Dialog}: {button.Name} {Show(box)} is not well inside its card {Show(card)}");
                // A label's box is taller than its letters: a caption may touch its button.
                foreach (var other in parts.Where(p => p != button && p.Name != "Close"))
                    if (Intersects(box, Box(other), -2)) faults.Add($"{layout.Dialog}: {button.Name} {Show(box)} overlaps {other.Name} {Show(Box(other))}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    private Layout Dialog(EScreenState state, string[] main, string[] ads)
    {
        var root = Place(state);
        // The pause dialog's Continue comes in after its delay.
        if (state == EScreenState.PauseScreen) root.Find("Panel/Continue")!.SetActive(true);
        return new(state.ToString(), root, main, ads);
    }

    private Layout Continue(string variant, bool restart, bool skip, bool completed = false)
    {
        var root = Place(EScreenState.LevelContinueDialog);
        // The button sets the continue dialog's view shows.
        root.Find("Panel/Continue")!.SetActive(!completed);
        root.Find("Panel/Preview")!.SetActive(completed);
        root.Find("Panel/Skip")!.SetActive(skip);
        root.Find("Panel/Restart")!.SetActive(restart);
        root.Find("Panel/RestartText")!.SetActive(restart);
        return new($"{EScreenState.LevelContinueDialog} ({variant})", root, completed ? ["Preview"] : ["Continue"], skip ? ["Skip"] : []);
    }

    private GameObject Place(EScreenState state)
    {
        var template = _w.World.Engine.Loop.Resources.Load<GameObject>(ScreenService.TemplatePath(state))!;
        return GameObject.Instantiate(template, _canvas.Transform);
    }

    private Layout Common(string variant, GameEntity dialog, string[] ads)
    {
        var view = _w.Shown<CommonDialogView>(dialog);
        return new($"{EScreenState.CommonDialog} ({variant})", view.GameObject, ["ButtonGreen"], ads);
    }

    /// <summary>The shown parts of a card, the parts its layout groups stack included.</summary>
    private static IEnumerable<GameObject> Parts(GameObject panel)
    {
        foreach (var child in panel.Transform.Children)
        {
            var obj = child.GameObject;
            // The card's own face and shadow lie under everything on it.
            if (!obj.ActiveSelf || obj.Name is "Face" or "Shadow") continue;
            if (obj.GetComponent<LayoutGroup>() != null)
            {
                foreach (var inner in Parts(obj)) yield return inner;
                continue;
            }
            yield return obj;
        }
    }

    private static GameObject Find(GameObject root, string name)
    {
        GameObject? found = null;
        Walk(root.Transform);
        return found ?? throw new Xunit.Sdk.XunitException($"{root.Name} has no {name}");

        void Walk(RectTransform t)
        {
            if (found != null) return;
            if (t.GameObject.Name == name && t.GameObject.ActiveSelf) found = t.GameObject;
            foreach (var c in t.Children) Walk(c);
        }
    }

    private static EngineRect Box(GameObject root, string name) => Box(Find(root, name));

    /// <summary>The object's rect in canvas units from the canvas centre, y up.</summary>
    private static EngineRect Box(GameObject obj)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        obj.Transform.GetWorldCorners(corners);
        var canvas = obj.Transform.Root;
        var a = canvas.InverseTransformPoint(corners[0]);
        var b = canvas.InverseTransformPoint(corners[2]);
        return new EngineRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static bool Intersects(EngineRect a, EngineRect b, float margin) =>
        a.X < b.X + b.Width + margin && b.X < a.X + a.Width + margin && a.Y < b.Y + b.Height + margin && b.Y < a.Y + a.Height + margin;

    private static bool Inside(EngineRect inner, EngineRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f
        && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    private static EngineRect Inset(EngineRect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    private static string Show(EngineRect r) => FormattableString.Invariant($"[x {r.X:0}..{r.X + r.Width:0}, y {r.Y:0}..{r.Y + r.Height:0}]");
}
