using Quorvel.Game.Level.Progress;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name
namespace Quorvel.Game.Level.Hints;

/// <summary>The four-direction swipe hint of the levels without diagonals.</summary>
public sealed class infographics_nondiag : ScreenHint
{
    protected override PrefFlag SavedKey => PrefKeys.FirstTimeInfoNonDiag;
}
