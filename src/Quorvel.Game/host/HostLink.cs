using System.Runtime.ExceptionServices;
using Quorvel.Engine.Core;

namespace Quorvel.Game.Host;

/// <summary>
/// The host bridge call: obtain the activity, call the method by name, give back the activity
/// handle and then the bridge handle, and only then let a failure go on to the caller.
/// </summary>
public sealed class HostLink
{
    private readonly EngineCore _core;
    private readonly IHostBridge _bridge;

    public HostLink(EngineCore core, IHostBridge bridge)
    {
        _core = core;
        _bridge = bridge;
    }

    public IHostBridge Bridge => _bridge;

    /// <summary>The link installed in the core's services.</summary>
    public static HostLink Of(EngineCore core) => core.Services.Require<HostLink>();

    /// <summary>Calls a host method; nothing is returned and a failure is not caught here.</summary>
    public void Call(string method, params string[] args)
    {
        _core.Trace.HostCall(method, args);
        WithActivity(activity => activity.Call(method, args));
    }

    /// <summary>Runs <paramref name="use"/> with the current activity, releasing both handles afterwards.</summary>
    public void WithActivity(Action<IHostActivity> use)
    {
        IBridgeHandle? bridge = null;
        IHostActivity? activity = null;
        ExceptionDispatchInfo? failure = null;
        try
        {
            bridge = _bridge.Open();
            activity = bridge.CurrentActivity();
            use(activity);
        }
        catch (Exception ex)
        {
            failure = ExceptionDispatchInfo.Capture(ex);
        }
        Release(activity, ref failure);
        Release(bridge, ref failure);
        failure?.Throw();
    }

    private static void Release(IHostHandle? handle, ref ExceptionDispatchInfo? failure)
    {
        if (handle == null) return;
        try { handle.Release(); }
        catch (Exception ex) { failure ??= ExceptionDispatchInfo.Capture(ex); }
    }
}
