namespace Quorvel.Engine;

/// <summary>The identifiers and hosts the game needs, read from the settings file.</summary>
public sealed class GameSettings
{
    /// <summary>What the desktop host answers through Hei_CallBack.</summary>
    public string HostHei { get; set; } = "0";
    /// <summary>What the desktop host sends through YunYS_CallBack.</summary>
    public string HostYunYingShang { get; set; } = "2";
}
