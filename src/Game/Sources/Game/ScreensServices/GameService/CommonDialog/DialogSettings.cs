/// <summary>The builder of a common dialog: its texts, buttons and what they do.</summary>
public class DialogSettings
{
}
