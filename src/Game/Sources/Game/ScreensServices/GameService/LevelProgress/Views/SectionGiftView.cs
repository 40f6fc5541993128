/// <summary>The gift marker standing before its section in the level progress row.</summary>
public sealed class SectionGiftView : Behaviour
{
    public int Section { get; private set; }

    public void Init(int section) => Section = section;

    public void Hide() => GameObject.SetActive(false);

    protected override void OnDestroy() => Tween.Kill(this);
}
