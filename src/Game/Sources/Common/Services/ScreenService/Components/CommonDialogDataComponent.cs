/// <summary>The builder of the common dialog shown by this screen.</summary>
[Game]
public sealed class CommonDialogDataComponent : IComponent
{
    public DialogSettings settings = null!;
}
