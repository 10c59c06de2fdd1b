/*
 * Adapts the logging framework to a plain callback: each category gets its own logger, and all of
 * them call the one sink, possibly from several threads at once.
 */
namespace Trevallo.Backend.Hosting;

/// <summary>Hands every log line to a callback (the game routes the embedded service's log into its own).</summary>
internal sealed class SinkLoggerProvider(Action<LogLevel, string> sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new SinkLogger(categoryName, sink);

    public void Dispose()
    {
    }

    private sealed class SinkLogger(string category, Action<LogLevel, string> sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Accepts every real level, so the level filters set on the logging builder decide what
        /// reaches the sink.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var text = "[backend] " + category + ": " + formatter(state, exception);
            // An exception adds its type and message, without the stack trace.
            sink(logLevel, exception is null ? text : text + " (" + exception.GetType().Name + ": " + exception.Message + ")");
        }
    }
}
