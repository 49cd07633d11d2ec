namespace Quorvel.Game.Host;

/// <summary>
/// Marks a public operation of a component as one the host activity may call with a host message
/// (Hei_CallBack, ShowVideoAD_CallBack...). It takes one text argument or none. Host messages reach
/// these operations only: nothing else of a component, public or not, answers to the host.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class HostCallbackAttribute : Attribute;
