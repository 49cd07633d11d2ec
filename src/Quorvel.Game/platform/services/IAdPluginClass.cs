namespace Quorvel.Game.Platform.Services;

/// <summary>A class of the outside banner plug-in, whose static methods take an array of arguments.</summary>
public interface IAdPluginClass
{
    /// <summary>Calls a static method; throws when the method is missing or fails.</summary>
    void CallStatic(string method, object?[] args);
}
