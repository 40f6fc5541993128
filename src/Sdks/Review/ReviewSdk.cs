using System.Text.Json;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Sdks;

public enum ReviewErrorCode
{
    NoError = 0,
    ServiceUnavailable = 1,
    ErrorOther = 2,
}

/// <summary>An asynchronous step of the review flow: it ends once, with an error code or a result.</summary>
public sealed class ReviewOperation<T> where T : class
{
    private Action<ReviewOperation<T>>? _completed;

    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }
    public T? Result { get; private set; }

    /// <summary>Runs the action when the step ends (at once when it already has).</summary>
    public void OnCompleted(Action<ReviewOperation<T>> action)
    {
        if (IsDone) action(this);
        else _completed += action;
    }

    internal void Complete(ReviewErrorCode error, T? result)
    {
        if (IsDone) return;
        IsDone = true;
        Error = error;
        Result = result;
        var completed = _completed;
        _completed = null;
        completed?.Invoke(this);
    }
}

public sealed record ReviewInfo(DateTime RequestedUtc);

/// <summary>Draws the review prompt and reports the player's answer.</summary>
public interface IReviewPresenter
{
    void Show(Action<string> answered);
}

/// <summary>
/// Stand-in of the platform's in-app review: the prompt is an in-game overlay, and the answer
/// ("rate" or "later") is a line in "review.jsonl". As on the platforms, the game learns only
/// that the flow ended, not what the player chose.
/// </summary>
public sealed class ReviewSdk
{
    public const string LogFileName = "review.jsonl";
    public const string AnswerRate = "rate", AnswerLater = "later";

    private readonly ISdkScheduler _scheduler;
    private readonly JsonLinesFile _log;
    private Action<string>? _pending;

    public ReviewSdk(string persistentFolder, ISdkScheduler scheduler)
    {
        _scheduler = scheduler;
        _log = new JsonLinesFile(persistentFolder, LogFileName);
    }

    public IReviewPresenter? Presenter { get; set; }

    /// <summary>Simulates a platform without a review service: the request ends with an error.</summary>
    public bool RequestFails { get; set; }

    public bool IsPromptShowing => _pending != null;

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        Write("requested", _ => { });
        _scheduler.Post(() =>
        {
            if (RequestFails) op.Complete(ReviewErrorCode.ServiceUnavailable, null);
            else op.Complete(ReviewErrorCode.NoError, new ReviewInfo(DateTime.UtcNow));
        });
        return op;
    }

    /// <summary>Shows the prompt; the step ends when the player answers.</summary>
    public ReviewOperation<object> LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var op = new ReviewOperation<object>();
        if (_pending != null)
        {
            _scheduler.Post(() => op.Complete(ReviewErrorCode.ErrorOther, null));
            return op;
        }
        Write("prompt_shown", _ => { });
        _pending = answer =>
        {
            Write("answer", w => w.WriteString("answer", answer));
            op.Complete(ReviewErrorCode.NoError, new object());
        };
        Presenter?.Show(Answer);
        return op;
    }

    /// <summary>The player's answer to the prompt on screen; anything after the first is ignored.</summary>
    public void Answer(string answer)
    {
        var pending = _pending;
        _pending = null;
        pending?.Invoke(answer == AnswerRate ? AnswerRate : AnswerLater);
    }

    public string[] ReadLog() => _log.ReadAllLines();

    private void Write(string kind, Action<Utf8JsonWriter> members) =>
        _log.Append(kind, members);
}
