using System.Diagnostics;
using System.Runtime.ExceptionServices;

/// <summary>An exception that reports a stack trace taken elsewhere (a hang seen by a watchdog).</summary>
public sealed class AnrException : Exception
{
    private readonly string oldStackTrace;

    public AnrException(string message, string stackTrace) : base(message)
    {
        oldStackTrace = stackTrace;
    }

    public override string StackTrace => oldStackTrace;
}

public static class ExceptionExtensions
{
    private static readonly Func<Exception, StackTrace, Exception> _SetStackTrace =
        static (target, stack) => ExceptionDispatchInfo.SetRemoteStackTrace(target, stack.ToString());

    /// <summary>Gives a not yet thrown exception the text of a captured trace.</summary>
    public static Exception SetStackTrace(this Exception target, StackTrace stack) => _SetStackTrace(target, stack);
}
