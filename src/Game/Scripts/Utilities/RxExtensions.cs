public static class RxExtensions
{
    /// <summary>A stream error is logged and becomes one default item and completion; it never reaches the subscriber.</summary>
    public static IDisposable SafeSubscribe<T>(this IObservable<T> source, Action<T> action) => source.Subscribe(new SafeObserver<T>(action));

    public static IDisposable EmptySubscribe<T>(this IObservable<T> source) => source.SafeSubscribe(static _ => { });

    private sealed class SafeObserver<T>(Action<T> action) : IObserver<T>
    {
        private bool _stopped;

        public void OnNext(T value)
        {
            if (!_stopped) action(value);
        }

        public void OnError(Exception error)
        {
            if (_stopped) return;
            Log.Error("Rx", error.ToString());
            action(default!);
            _stopped = true;
        }

        public void OnCompleted() => _stopped = true;
    }
}
