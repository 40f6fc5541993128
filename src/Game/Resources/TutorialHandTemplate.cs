/// <summary>The tutorial hand's object: a layer over the screens holding the hand with its lifted and its pressing finger.</summary>
public static class TutorialHandTemplate
{
    /// <summary>
    /// Keeps the proportions of the 128 by 160 sprite, at about 1.17 times its size, so the hand is
    /// not distorted.
    /// </summary>
    public static readonly (float w, float h) HandSize = (150, 188);
    public const float PressedScale = 0.88f;

    public static GameObject Build()
    {
        var up = Finger("FingerUp", 1);
        var down = Finger("FingerDown", PressedScale);
        // The hand has no size of its own: its origin is where both fingertips lie, so placing
        // this transform on a target puts the tip there.
        var hand = new GameObject("Hand") { Rect = Rect.Anchored(Anchor.Centre, size: (0, 0)) }.Child(down).Child(up);
        // Lets touches through to the screens below, which the player must still be able to use
        // while the hand shows.
        var group = new CanvasGroup { Interactable = false, BlocksRaycasts = false };
        return new GameObject("TutorialHand") { Rect = Rect.Fill }
            .With(group)
            .With(new TutorialView
            {
                _handTransform = hand.Transform,
                _fingerUpImage = up.GetComponent<Image>(),
                _fingerDownImage = down.GetComponent<Image>(),
                _canvasGroup = group,
            })
            .Child(hand);
    }

    private static GameObject Finger(string name, float scale)
    {
        // Pivoting on the fingertip makes the pressed finger's smaller scale shrink towards the
        // tip, which stays in place. Both start inactive and with zero alpha, so showing one takes
        // both changes.
        var finger = new GameObject(name)
            {
                Rect = Rect.Anchored(Anchor.Centre, size: HandSize, pivot: (Ui.HandTip.X, Ui.HandTip.Y)),
            }
            .With(new Image { Sprite = Ui.Hand, Color = Color.White.WithAlpha(0), RaycastTarget = false });
        finger.Transform.LocalScale = new Vector3(scale, scale, 1);
        return finger.Active(false);
    }
}
