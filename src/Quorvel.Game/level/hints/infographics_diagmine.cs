using Quorvel.Game.Level.Progress;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name
namespace Quorvel.Game.Level.Hints;

/// <summary>The diagonal-swipe hint of the Mazecraft level.</summary>
public sealed class infographics_diagmine : ScreenHint
{
    protected override PrefFlag SavedKey => PrefKeys.FirstTimeInfoDiagMine;
}
