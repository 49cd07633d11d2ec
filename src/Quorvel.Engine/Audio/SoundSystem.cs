namespace Quorvel.Engine;

/// <summary>Mixes the playing sources after the master volume.</summary>
public sealed class SoundSystem
{
    internal SoundSystem(EngineCore core) => Core = core;
    internal EngineCore Core { get; }
    /// <summary>The listener's master volume, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;
    internal void Advance(double realSeconds) { }
}
