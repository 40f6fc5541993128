/// <summary>The state of the current challenge level.</summary>
public enum EChallengeStates
{
    None = 0,
    ShowedFirstSection = 1,
    Started = 2,
    Revived = 3,
    Unload = 4,
    Finish = 5,
    FailOutOfTime = 6,
    FailOutOfMoves = 7,
    FailOutOfLives = 8,
    Win = 9,
    WinContinue = 10,
}
