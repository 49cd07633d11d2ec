using Quorvel.Game.Level.Progress;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name
namespace Quorvel.Game.Level.Hints;

/// <summary>The diagonal-swipe hint of the six-direction levels.</summary>
public sealed class infographics_diag : ScreenHint
{
    protected override PrefFlag SavedKey => PrefKeys.FirstTimeInfoDiag;
}
