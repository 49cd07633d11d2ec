#pragma warning disable CS8981 // the component keeps the game's own lower-case name
namespace Quorvel.Game.Player;

/// <summary>The rain's burst filter (see <see cref="ParticleBurstFilter"/>).</summary>
public sealed class rainscript : ParticleBurstFilter
{
}
