/*
 * Turns engine events into single JSON lines and sends them to an attached writer, to memory, or
 * to both. The event methods test Enabled first and then go through Emit, which builds the line
 * outside the lock and stores it under the lock. One lock guards the writer, the failure handler
 * and the kept lines, because log lines can arrive from several threads. When a write or flush
 * throws, LetGo drops the writer and Report tells the handler after the lock is released.
 */
using System.Text;
using System.Text.Json;

namespace Quorvel.Engine.Core;

/// <summary>
/// Writes one JSON object per line for each observable event (scene loads, host calls, preference
/// writes, sound starts, active changes, log lines...). Off unless a writer is attached. A writer
/// that fails (a full disk) is let go: the trace stops, the game goes on, and the failure is told
/// once to the handler given with the writer.
/// </summary>
public sealed class EventTrace
{
    private readonly object _gate = new();
    private TextWriter? _writer;
    private Action<string>? _onFailure;
    private readonly List<string> _memory = new();
    private bool _keepInMemory;

    /// <summary>
    /// Read without the lock as a cheap early test. The writer may be gone by the time Emit takes
    /// the lock, which is why Emit checks for null again.
    /// </summary>
    public bool Enabled => _writer != null || _keepInMemory;

    /// <summary>
    /// Attaching also sets a new failure handler, so reporting works again after an earlier writer
    /// was dropped.
    /// </summary>
    public void AttachWriter(TextWriter writer, Action<string>? onFailure = null)
    {
        lock (_gate)
        {
            _writer = writer;
            _onFailure = onFailure;
        }
    }

    /// <summary>Keeps the lines in memory too, for tests.</summary>
    public void KeepInMemory() { lock (_gate) _keepInMemory = true; }

    /// <summary>
    /// Returns a snapshot, so a reader can enumerate it while other threads add lines.
    /// </summary>
    public IReadOnlyList<string> Lines { get { lock (_gate) return _memory.ToArray(); } }

    public void Flush()
    {
        string? failure;
        lock (_gate)
        {
            if (_writer == null) return;
            // A successful flush returns from here, so the code after the lock runs only with a
            // failure to report.
            try { _writer.Flush(); return; }
            catch (Exception ex) { failure = LetGo(ex); }
        }
        Report(failure);
    }

    // Under _gate: stops writing; the line to report, once.
    private string? LetGo(Exception ex)
    {
        _writer = null;
        return $"the trace cannot be written any more ({ex.GetType().Name}: {ex.Message}); tracing stops, the game goes on";
    }

    /// <summary>
    /// Takes the handler and clears it in one locked step, so two threads failing together cannot
    /// both call it. The call is made outside the lock, so a slow handler does not hold up other
    /// threads that trace.
    /// </summary>
    private void Report(string? failure)
    {
        if (failure == null) return;
        Action<string>? handler;
        lock (_gate)
        {
            handler = _onFailure;
            _onFailure = null;
        }
        try { handler?.Invoke(failure); }
        catch (Exception) { /* nowhere left to tell */ }
    }

    public void SceneLoaded(int id, string name) { if (Enabled) Emit("scene", ("id", id), ("name", name)); }
    public void HostCall(string method, IReadOnlyList<string> args) { if (Enabled) Emit("host_call", ("method", method), ("args", args)); }
    public void HostMessage(string target, string method, string argument) { if (Enabled) Emit("host_message", ("object", target), ("method", method), ("argument", argument)); }
    public void PrefWritten(string key, object value) { if (Enabled) Emit("pref_set", ("key", key), ("value", value)); }
    public void PrefDeleted(string key) { if (Enabled) Emit("pref_delete", ("key", key)); }
    public void AnalyticsHit(string address) { if (Enabled) Emit("analytics", ("address", address)); }
    public void SoundStarted(string source, string clip) { if (Enabled) Emit("sound", ("source", source), ("clip", clip)); }
    public void ActiveChanged(string name, bool active) { if (Enabled) Emit("active", ("name", name), ("active", active)); }
    public void Log(LogLevel level, string line) { if (Enabled) Emit("log", ("level", level.ToString().ToLowerInvariant()), ("line", line)); }

    /// <summary>
    /// The kind comes first and the fields follow in the order given: SceneLoaded(3, "Menu") yields
    /// {"event":"scene","id":3,"name":"Menu"}.
    /// </summary>
    public void Emit(string kind, params (string Key, object? Value)[] fields)
    {
        var sb = new StringBuilder(96);
        using (var w = new Utf8JsonWriterBox(sb))
        {
            var j = w.Writer;
            j.WriteStartObject();
            j.WriteString("event", kind);
            foreach (var (k, v) in fields)
            {
                j.WritePropertyName(k);
                WriteValue(j, v);
            }
            j.WriteEndObject();
        }
        // Must come after the using block, because the text reaches the builder only when the box
        // is disposed.
        var line = sb.ToString();
        string? failure = null;
        lock (_gate)
        {
            // Stored before the write, so a line whose write fails is still kept in memory. Memory
            // tracing also continues after the writer is dropped.
            if (_keepInMemory) _memory.Add(line);
            try { _writer?.WriteLine(line); }
            catch (Exception ex) { failure = LetGo(ex); }
        }
        Report(failure);
    }

    /// <summary>
    /// Picks the JSON type from the runtime type. Types without a case of their own, such as long
    /// or an enum, are written as strings, so a long 5 becomes "5" in quotes.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter j, object? v)
    {
        switch (v)
        {
            case null: j.WriteNullValue(); break;
            case string s: j.WriteStringValue(s); break;
            case bool b: j.WriteBooleanValue(b); break;
            case int i: j.WriteNumberValue(i); break;
            case float f: j.WriteNumberValue(f); break;
            case double d: j.WriteNumberValue(d); break;
            // A string[] also matches object?[] through array covariance, but it is taken here
            // because this case comes first.
            case IEnumerable<string> list:
                j.WriteStartArray();
                foreach (var s in list) j.WriteStringValue(s);
                j.WriteEndArray();
                break;
            case object?[] items:
                j.WriteStartArray();
                foreach (var item in items) WriteValue(j, item);
                j.WriteEndArray();
                break;
            default: j.WriteStringValue(v.ToString()); break;
        }
    }

    private sealed class Utf8JsonWriterBox : IDisposable
    {
        private readonly MemoryStream _ms = new();
        private readonly StringBuilder _sb;
        public Utf8JsonWriter Writer { get; }
        public Utf8JsonWriterBox(StringBuilder sb)
        {
            _sb = sb;
            // The relaxed encoder leaves non-ASCII letters and characters such as < and &
            // readable. It still escapes quotes, backslashes and control characters, so a line
            // break inside a value cannot split the event over two lines.
            Writer = new Utf8JsonWriter(_ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        }
        public void Dispose()
        {
            // The writer buffers its output, so it has to be flushed before the stream's bytes are
            // read.
            Writer.Flush();
            _sb.Append(Encoding.UTF8.GetString(_ms.ToArray()));
            Writer.Dispose();
        }
    }
}
