using Quorvel.Engine.Core;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Run;

namespace Quorvel.Game.Host;

/// <summary>
/// The bridge to the outside banner plug-in. Every command is one call of the plug-in class's
/// static "AdvHandler" with an array of exactly twelve objects, between two debug lines. A
/// failure of the plug-in goes on to the caller: the closing line is not written and, for
/// <see cref="EnableAds"/>, <see cref="AdsAreEnabled"/> stays false, so the next scene tries again.
/// </summary>
public static class AdvertisementHandler
{
    public const string PluginClassName = "com.microeyes.admob.AdmobActivity";
    public const string PluginMethod = "AdvHandler";
    public const int ArgumentCount = 12;

    /// <summary>The plug-in's commands; 5 (reposition) is defined and never sent.</summary>
    public enum Command { Instantiate = 0, Disable = 1, Enable = 2, Hide = 3, Show = 4, Reposition = 5 }

    public enum AdvSize { BANNER = 0, IAB_MRECT = 1, IAB_BANNER = 2, IAB_LEADERBOARD = 3, SMART_BANNER = 4, DEVICE_WILL_DECIDE = 5 }
    public enum Orientation { VERTICAL = 0, HORIZONTAL = 1 }
    public enum Gravity
    {
        NO_GRAVITY = 0, CENTER_HORIZONTAL = 1, LEFT = 3, RIGHT = 5, FILL_HORIZONTAL = 7, CENTER_VERTICAL = 16,
        CENTER = 17, TOP = 48, BOTTOM = 80, FILL_VERTICAL = 112,
    }
    public enum AnimationIn { SLIDE_IN_LEFT = 0, FADE_IN = 1, NO_ANIMATION = 2 }
    public enum AnimationOut { SLIDE_OUT_RIGHT = 0, FADE_OUT = 1, NO_ANIMATION = 2 }
    public enum DebugLevel { NONE = 0, LOW = 1, HIGH = 2, FLOOD = 3 }

    // Class-wide: they outlive scene loads.
    public static bool AdsAreEnabled { get => RunState.Current.AdsAreEnabled; set => RunState.Current.AdsAreEnabled = value; }
    /// <summary>The plug-in's class, found by <see cref="Instantiate"/>.</summary>
    public static IAdPluginClass? admobPluginClass { get => RunState.Current.AdPluginClass; set => RunState.Current.AdPluginClass = value; }
    /// <summary>What the activity was fetched from.</summary>
    public static IAdPluginRuntime? activityHolder { get => RunState.Current.AdActivityHolder; set => RunState.Current.AdActivityHolder = value; }
    public static object? currActivity { get => RunState.Current.AdActivity; set => RunState.Current.AdActivity = value; }

    public static void Instantiate(EngineCore core, string pubID, int advSize, int advOrient, int position_1, int position_2,
        bool isTesting, string testDeviceId, int animIn, int animOut, int levelOfDebug)
    {
        core.Log.Info("Instantiate Called");
        var plugin = Acquire(core);
        plugin.CallStatic(PluginMethod, new object?[]
        {
            (int)Command.Instantiate, currActivity, pubID ?? "", advSize, advOrient, position_1, position_2,
            isTesting, testDeviceId ?? "", animIn, animOut, levelOfDebug,
        });
        core.Log.Info("Instantiate FINISHED");
    }

    public static void DisableAds(EngineCore core) => Send(core, Command.Disable, "DISABLED Called", "DISABLED FINISHED");

    public static void EnableAds(EngineCore core)
    {
        Send(core, Command.Enable, "ENABLED Called", "ENABLED FINISHED");
        AdsAreEnabled = true;
    }

    public static void HideAds(EngineCore core) => Send(core, Command.Hide, "HIDE ADV Called", "HIDE ADV FINISHED");

    public static void ShowAds(EngineCore core) => Send(core, Command.Show, "SHOW ADV Called", "SHOW ADV FINISHED");

    /// <summary>Forgets the handles and the enabled state, as a fresh start of the app would.</summary>
    public static void Reset()
    {
        AdsAreEnabled = false;
        admobPluginClass = null;
        activityHolder = null;
        currActivity = null;
    }

    /// <summary>The command array of every operation but the first: the command and the activity, the rest empty.</summary>
    public static object?[] CommandArguments(Command command, object? activity) => new object?[]
    {
        (int)command, activity, "", -1, -1, -1, -1, false, "", -1, -1, -1,
    };

    private static void Send(EngineCore core, Command command, string called, string finished)
    {
        core.Log.Info(called);
        // A command before Instantiate finds the class and the activity itself.
        var plugin = admobPluginClass ?? Acquire(core);
        plugin.CallStatic(PluginMethod, CommandArguments(command, currActivity));
        core.Log.Info(finished);
    }

    /// <summary>Finds the plug-in's class and fetches the current activity.</summary>
    private static IAdPluginClass Acquire(EngineCore core)
    {
        var runtime = core.Services.Require<IAdPluginRuntime>();
        activityHolder = runtime;
        var plugin = runtime.FindClass(PluginClassName);
        admobPluginClass = plugin;
        currActivity = runtime.CurrentActivity();
        return plugin;
    }
}
