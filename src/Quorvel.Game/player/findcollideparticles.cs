#pragma warning disable CS8981 // the component keeps the game's own lower-case name
namespace Quorvel.Game.Player;

/// <summary>The same burst filter as <see cref="rainscript"/>, under the name other scenes give it.</summary>
public sealed class findcollideparticles : ParticleBurstFilter
{
}
