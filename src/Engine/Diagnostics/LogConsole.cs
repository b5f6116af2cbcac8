using System.Text;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, string Detail);

/// <summary>
/// The log console. Lines go to every sink: the terminal (colour markup as terminal colours), the log file,
/// the automation driver (as JSON), and tests (which fail on an unexpected error).
/// </summary>
public sealed partial class LogConsole : IDisposable
{
    readonly List<Action<LogEntry>> _sinks = new();
    readonly object _lock = new();
    StreamWriter _file;

    public int ErrorCount { get; private set; }
    public bool WriteToTerminal { get; set; }

    readonly Queue<LogEntry> _recent = new();
    const int RecentKept = 200;

    public void AddSink(Action<LogEntry> sink) { lock (_lock) _sinks.Add(sink); }

    /// <summary>Adds a sink that first hears the recent lines, so what start-up logged before it attached is not lost.</summary>
    public void AddSinkWithBacklog(Action<LogEntry> sink)
    {
        LogEntry[] backlog;
        lock (_lock)
        {
            backlog = _recent.ToArray();
            _sinks.Add(sink);
        }
        foreach (var e in backlog) sink(e);
    }
    public void RemoveSink(Action<LogEntry> sink) { lock (_lock) _sinks.Remove(sink); }

    /// <summary>
    /// Starts the log file afresh. A link standing at the path is removed rather than followed (it must not truncate
    /// its target), and a FIFO or a device there is left alone: the run then logs to its other sinks only.
    /// </summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var kind = FileKinds.Of(path, followLinks: false);
            if (kind is FileKind.Symlink or FileKind.Regular) File.Delete(path);
            else if (kind != FileKind.Missing)
            {
                Write(LogLevel.Warning, $"Log file {path} is {FileKinds.Describe(kind)}; this run writes no log file.");
                return;
            }
            var file = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            lock (_lock)
            {
                // What start-up logged before the file opened belongs in it too.
                foreach (var e in _recent) file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {Tag(e.Level)} {StripMarkup(e.Text)}");
                _file = file;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Write(LogLevel.Warning, $"Log file {path} could not be opened: {e.Message}");
        }
    }

    /// <summary>Writes a line to every sink. Never throws: a full disk or a failing sink costs that sink the line, nothing more.</summary>
    public void Write(LogLevel level, string text, string detail = null)
    {
        text ??= "Null";
        var entry = new LogEntry(level, text, detail);
        Action<LogEntry>[] sinks;
        lock (_lock)
        {
            if (level == LogLevel.Error) ErrorCount++;
            _recent.Enqueue(entry);
            if (_recent.Count > RecentKept) _recent.Dequeue();
            sinks = _sinks.ToArray();
            if (_file != null)
            {
                try
                {
                    _file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {Tag(level)} {StripMarkup(text)}");
                    if (detail != null) _file.WriteLine(detail);
                    FileWriteFailures = 0;
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
                {
                    FileWriteFailures++;
                }
            }
            if (WriteToTerminal)
            {
                try { Console.Out.WriteLine(ToAnsi(text, level)); }
                catch (IOException) { }
            }
        }
        foreach (var s in sinks)
        {
            try { s(entry); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A sink that throws (a closed pipe, a test's assertion) must not take the caller down with it.
                SinkFailures++;
            }
        }
    }

    /// <summary>Lines the log file lost in a row (a full disk); 0 once a line gets through again.</summary>
    public int FileWriteFailures { get; private set; }
    public int SinkFailures { get; private set; }

    public void Exception(Exception e, Object context = null)
    {
        string where = context is null ? "" : $" (in {context.GetType().Name} on '{(context as Component)?.gameObject?.name ?? context.name}')";
        Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}{where}", e.StackTrace);
    }

    static string Tag(LogLevel l) => l switch { LogLevel.Warning => "[warn]", LogLevel.Error => "[error]", _ => "[info]" };

    static readonly string[] MarkupNames = { "color", "b", "i", "size" };

    /// <summary>
    /// The length of the markup tag at <paramref name="at"/> — &lt;b&gt;, &lt;/i&gt;, &lt;color=red&gt;,
    /// &lt;size=12&gt; and their closings, the names in any case — or 0 where none starts there.
    /// </summary>
    internal static int MarkupTagAt(string text, int at)
    {
        if (text[at] != '<') return 0;
        int j = at + 1;
        if (j < text.Length && text[j] == '/') j++;
        foreach (var name in MarkupNames)
        {
            if (string.Compare(text, j, name, 0, name.Length, StringComparison.OrdinalIgnoreCase) != 0) continue;
            int k = j + name.Length;
            if (k >= text.Length) continue;
            if (text[k] == '>') return k + 1 - at;
            if (text[k] != '=') continue;
            int close = text.IndexOf('>', k);
            if (close >= 0) return close + 1 - at;
        }
        return 0;
    }

    /// <summary>Calls <paramref name="tag"/> for each markup tag in order, with the text before it, and once more with the rest.</summary>
    static void EachTag(string text, Action<int, int> between, Action<int, int> tag)
    {
        int from = 0;
        for (int i = text.IndexOf('<'); i >= 0 && i < text.Length; i = text.IndexOf('<', i))
        {
            int n = MarkupTagAt(text, i);
            if (n == 0) { i++; continue; }
            between(from, i - from);
            tag(i, n);
            from = i += n;
        }
        between(from, text.Length - from);
    }

    /// <summary>The text without colour and bold markup.</summary>
    public static string StripMarkup(string text)
    {
        if (!text.Contains('<')) return text;
        var sb = new StringBuilder(text.Length);
        EachTag(text, (at, n) => sb.Append(text, at, n), (_, _) => { });
        return sb.Length == text.Length ? text : sb.ToString();
    }

    /// <summary>Colour and bold markup as terminal escape codes.</summary>
    public static string ToAnsi(string text, LogLevel level)
    {
        string prefix = level switch { LogLevel.Warning => "\u001b[33m", LogLevel.Error => "\u001b[31m", _ => "" };
        if (!text.Contains('<')) return prefix == "" ? text : prefix + text + "\u001b[0m";
        var sb = new StringBuilder(prefix);
        EachTag(text, (at, n) => sb.Append(text, at, n), (at, n) =>
        {
            string tag = text.Substring(at, n).ToLowerInvariant();
            if (tag.StartsWith("</")) sb.Append("\u001b[0m").Append(prefix);
            else if (tag.StartsWith("<b")) sb.Append("\u001b[1m");
            else if (tag.StartsWith("<color")) sb.Append(AnsiColour(tag));
        });
        sb.Append("\u001b[0m");
        return sb.ToString();
    }

    static string AnsiColour(string tag)
    {
        string v = tag[(tag.IndexOf('=') + 1)..].Trim('>', '"', '\'', ' ');
        return v switch
        {
            "red" => "\u001b[31m", "green" or "lime" => "\u001b[32m", "yellow" or "orange" => "\u001b[33m",
            "blue" => "\u001b[34m", "magenta" or "purple" => "\u001b[35m", "cyan" or "aqua" => "\u001b[36m",
            "white" => "\u001b[37m", "grey" or "gray" => "\u001b[90m",
            _ when v.StartsWith('#') && v.Length >= 7 => HexToAnsi(v),
            _ => "",
        };
    }

    static string HexToAnsi(string hex)
    {
        try
        {
            var c = Color.Hex(hex);
            return $"\u001b[38;2;{(int)(c.r * 255)};{(int)(c.g * 255)};{(int)(c.b * 255)}m";
        }
        catch (FormatException) { return ""; }
    }

    public void Dispose()
    {
        lock (_lock) { _file?.Dispose(); _file = null; }
    }
}
