using Quorvel.Engine.Core;

namespace Quorvel.Game.Host;

/// <summary>
/// A host for tests and headless runs: it records every call and the order in which handles
/// are taken and given back, answers with scripted messages, and can be told to fail.
/// </summary>
public sealed class RecordingHost : IHostBridge
{
    private readonly EngineCore _core;
    private readonly List<(string Method, string[] Args)> _calls = new();
    private readonly List<string> _journal = new();
    private readonly Dictionary<string, List<HostReply>> _scripted = new();
    private bool _answerAll;
    private string _hei = "0";
    private string _yunYingShang = "2";

    public RecordingHost(EngineCore core) => _core = core;

    /// <summary>Every call, in order.</summary>
    public IReadOnlyList<(string Method, string[] Args)> Calls => _calls;
    /// <summary>"open", "activity", "call NAME", "release activity", "release bridge", in the order they happened.</summary>
    public IReadOnlyList<string> Journal => _journal;

    /// <summary>The activity cannot be obtained: every call fails before it reaches the host.</summary>
    public bool FailToObtain { get; set; }
    /// <summary>Calls of this method fail inside the host.</summary>
    public string? FailOn { get; set; }

    public int CountOf(string method) => _calls.Count(c => c.Method == method);
    public IEnumerable<string> Methods => _calls.Select(c => c.Method);

    /// <summary>When <paramref name="method"/> is called, the host answers with this message.</summary>
    public RecordingHost Answer(string method, string objectName, string callback, string argument)
    {
        if (!_scripted.TryGetValue(method, out var list)) _scripted[method] = list = new List<HostReply>();
        list.Add(new HostReply(objectName, callback, argument));
        return this;
    }

    /// <summary>Answers every method as an instant host would, with these publisher switches.</summary>
    public RecordingHost AnswerEverything(string hei = "0", string yunYingShang = "2")
    {
        _answerAll = true;
        _hei = hei;
        _yunYingShang = yunYingShang;
        return this;
    }

    public void Clear()
    {
        _calls.Clear();
        _journal.Clear();
    }

    public IBridgeHandle Open()
    {
        _journal.Add("open");
        return new Bridge(this);
    }

    private sealed class Bridge(RecordingHost host) : IBridgeHandle
    {
        public IHostActivity CurrentActivity()
        {
            if (host.FailToObtain) throw new InvalidOperationException("the host activity is not available");
            host._journal.Add("activity");
            return new Activity(host);
        }

        public void Release() => host._journal.Add("release bridge");
    }

    private sealed class Activity(RecordingHost host) : IHostActivity
    {
        public void Call(string method, string[] args)
        {
            host._journal.Add("call " + method);
            host._calls.Add((method, args));
            if (host.FailOn == method) throw new InvalidOperationException($"the host failed in {method}");
            if (host._scripted.TryGetValue(method, out var replies))
                foreach (var r in replies) HostMessages.Send(host._core, r);
            else if (host._answerAll)
                foreach (var r in HostAnswers.For(method, args, host._hei, host._yunYingShang)) HostMessages.Send(host._core, r);
        }

        public void Release() => host._journal.Add("release activity");
    }
}
