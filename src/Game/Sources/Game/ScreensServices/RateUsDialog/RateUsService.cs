/// <summary>The review prompt; having asked once opens ads and ad-funded offers.</summary>
public static class RateUsService
{
    public static bool IsShowedOnce { get; set; }
}
