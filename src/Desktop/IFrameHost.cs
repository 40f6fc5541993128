namespace PicturePuzzle.Desktop;

/// <summary>
/// One frame of the game: poll input, update, render. It owns the whole frame, including the
/// renderer's BeginFrame and EndFrame, so the engine's loop plugs in without the host knowing it.
/// </summary>
public interface IFrameHost
{
    void Frame(float deltaSeconds);

    /// <summary>True once the game asked to end; the host then leaves its loop.</summary>
    bool QuitRequested => false;

    /// <summary>A screenshot of the frame last presented is about to be taken: a host that skipped drawing it draws now.</summary>
    void BeforeScreenshot() { }
}
