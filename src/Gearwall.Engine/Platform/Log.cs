namespace Gearwall.Engine;

public enum LogLevel { Info = 0, Warning = 1, Error = 2 }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Where log lines go: standard error in the program, a list in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>A host's log. Every line goes to each sink and is also kept (last 1000) for tests and the console.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly Queue<LogEntry> _recent = new();
    private readonly object _lock = new();
    public const int Keep = 1000;

    /// <summary>Adds a sink and hands it the lines kept so far: what was logged while the host was being set up (a
    /// damaged preferences file, say) reaches a sink attached afterwards too.</summary>
    public void AddSink(ILogSink sink)
    {
        lock (_lock)
        {
            foreach (var e in _recent) sink.Write(e.Level, e.Message);
            _sinks.Add(sink);
        }
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (_lock) return _recent.ToArray(); } }

    /// <summary>Lines logged at warning level since the log began (not only the kept ones).</summary>
    public int Warnings { get; private set; }

    /// <summary>Lines logged at error level since the log began.</summary>
    public int Errors { get; private set; }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            if (level == LogLevel.Warning) Warnings++;
            else if (level == LogLevel.Error) Errors++;
            _recent.Enqueue(new LogEntry(level, message));
            if (_recent.Count > Keep) _recent.Dequeue();
            foreach (var s in _sinks) s.Write(level, message);
        }
    }

    public bool Contains(LogLevel level, string message)
    {
        lock (_lock)
        {
            foreach (var e in _recent) if (e.Level == level && e.Message == message) return true;
        }
        return false;
    }

    public void Clear() { lock (_lock) _recent.Clear(); }
}

/// <summary>Writes "[level] message" lines to a text writer (standard error in the program, so reports on standard output stay clean).</summary>
public sealed class TextWriterLogSink : ILogSink
{
    private readonly TextWriter _writer;
    public TextWriterLogSink(TextWriter writer) => _writer = writer;
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        _writer.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
    }
}
