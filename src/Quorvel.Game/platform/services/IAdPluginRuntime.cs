namespace Quorvel.Game.Platform.Services;

/// <summary>
/// The way to the outside banner plug-in: its class, found by name, and the activity that the
/// plug-in is handed with every command.
/// </summary>
public interface IAdPluginRuntime
{
    /// <summary>The plug-in's class; throws when the class is missing.</summary>
    IAdPluginClass FindClass(string className);

    /// <summary>The activity the game runs in, as the plug-in expects it.</summary>
    object CurrentActivity();
}
