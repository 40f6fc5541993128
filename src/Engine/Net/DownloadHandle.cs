using System.Runtime.ExceptionServices;

namespace PicturePuzzle.Engine.Net;

/// <summary>
/// The shared status of one download. Everyone who asked for the same URL while it ran holds this
/// same object. All members are for the main thread; the transfer itself reports in through the
/// dispatcher.
/// </summary>
public sealed class DownloadHandle
{
    private readonly CancellationTokenSource _cancel = new();
    private Action<DownloadHandle>? _onGiveUp;
    private DownloadResult? _result;
    private float _pendingProgress;
    private int _progressPosted;

    internal DownloadHandle(string url, string? cacheKey, bool hasProgress)
    {
        this.Url = url;
        this.CacheKey = cacheKey;
        this.HasProgress = hasProgress;
    }

    public string Url { get; }

    /// <summary>Disk cache entry that receives the bytes on success, if any.</summary>
    public string? CacheKey { get; }

    public DownloadStatus Status { get; private set; }

    /// <summary>0 to 1; stays 0 while the length is unknown, 1 on success.</summary>
    public float Progress { get; private set; }

    /// <summary>False for an answer from the disk cache, which reports no progress.</summary>
    public bool HasProgress { get; }

    public bool FromCache { get; private set; }

    /// <summary>At most once per frame while bytes arrive, and once more with 1 on success.</summary>
    public event Action<float>? ProgressChanged;

    /// <summary>Raised once, on the main thread, when the handle reaches its outcome.</summary>
    public event Action<DownloadHandle>? Completed;

    public byte[]? Result => _result?.Data;

    public DownloadFailure Failure => _result?.Failure ?? DownloadFailure.None;

    public string? Error => _result is { Succeeded: false } r ? r.Error : null;

    public int StatusCode => _result?.StatusCode ?? 0;

    public bool IsDone => Status is DownloadStatus.Succeeded or DownloadStatus.Failed;

    internal CancellationToken Token => _cancel.Token;

    /// <summary>
    /// Gives the download up for everyone sharing this handle: it turns Failed at once (Completed is
    /// raised inside this call), the transfer is stopped, and a later arrival of its data changes
    /// nothing. Does nothing once the handle is done.
    /// </summary>
    public void Cancel()
    {
        if (IsDone) return;
        _cancel.Cancel();
        _onGiveUp?.Invoke(this);
        Finish(DownloadResult.Fail(DownloadFailure.Cancelled, "cancelled by the caller"), fromCache: false);
    }

    internal void Start(Action<DownloadHandle> onGiveUp)
    {
        _onGiveUp = onGiveUp;
        Status = DownloadStatus.InProcess;
    }

    /// <summary>From the transfer's thread: keeps the newest value and posts one report per frame.</summary>
    internal void ReportProgress(float value, IMainThreadDispatcher dispatcher)
    {
        Volatile.Write(ref _pendingProgress, value);
        if (Interlocked.Exchange(ref _progressPosted, 1) == 1) return;
        dispatcher.Post(() =>
        {
            Volatile.Write(ref _progressPosted, 0);
            if (IsDone) return;
            SetProgress(Volatile.Read(ref _pendingProgress));
        });
    }

    /// <returns>False when the handle was already done (given up), so the outcome is dropped.</returns>
    internal bool Finish(DownloadResult result, bool fromCache)
    {
        if (IsDone) return false;
        _result = result;
        this.FromCache = fromCache;
        _onGiveUp = null;
        if (result.Succeeded && HasProgress) SetProgress(1f);
        Status = result.Succeeded ? DownloadStatus.Succeeded : DownloadStatus.Failed;
        Raise(Completed, this);
        return true;
    }

    private void SetProgress(float value)
    {
        if (value <= Progress) return;
        Progress = value;
        Raise(ProgressChanged, value);
    }

    // Every subscriber runs even when one throws; the first failure is rethrown afterwards so the
    // frame's barrier sees it.
    private static void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers is null) return;
        List<Exception>? errors = null;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(arg);
            }
            catch (Exception e)
            {
                (errors ??= []).Add(e);
            }
        }
        if (errors is null) return;
        if (errors.Count == 1) ExceptionDispatchInfo.Capture(errors[0]).Throw();
        throw new AggregateException(errors);
    }
}
