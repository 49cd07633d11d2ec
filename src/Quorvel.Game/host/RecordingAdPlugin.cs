using Quorvel.Engine.Core;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Game.Host;

/// <summary>
/// Stands in for the banner plug-in where there is none (the desktop, the tests): it shows no
/// ads, and writes every command it receives to the trace ("ad_plugin", with the argument array
/// element by element) and to its own list. It can be told that its class or method is missing.
/// </summary>
public sealed class RecordingAdPlugin : IAdPluginRuntime
{
    private readonly EngineCore _core;
    private readonly List<(string Class, string Method, object?[] Args)> _calls = new();

    public RecordingAdPlugin(EngineCore core) => _core = core;

    /// <summary>What the plug-in is handed as the current activity.</summary>
    public object Activity { get; } = new ActivityToken();

    /// <summary>Every command, in order.</summary>
    public IReadOnlyList<(string Class, string Method, object?[] Args)> Calls => _calls;

    /// <summary>The plug-in's class cannot be found.</summary>
    public bool ClassMissing { get; set; }
    /// <summary>Calls fail inside the plug-in.</summary>
    public bool FailCalls { get; set; }

    public IAdPluginClass FindClass(string className)
    {
        if (ClassMissing) throw new InvalidOperationException($"the banner plug-in class {className} is not available");
        return new PluginClass(this, className);
    }

    public object CurrentActivity() => Activity;

    private sealed class PluginClass(RecordingAdPlugin plugin, string name) : IAdPluginClass
    {
        public void CallStatic(string method, object?[] args)
        {
            var copy = (object?[])args.Clone();
            plugin._calls.Add((name, method, copy));
            plugin._core.Trace.Emit("ad_plugin", ("class", name), ("method", method), ("args", copy));
            if (plugin.FailCalls) throw new InvalidOperationException($"the banner plug-in failed in {method}");
        }
    }

    private sealed class ActivityToken
    {
        public override string ToString() => "activity";
    }
}
