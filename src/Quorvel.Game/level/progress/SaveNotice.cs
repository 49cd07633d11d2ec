using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;

namespace Quorvel.Game.Level.Progress;

/// <summary>
/// Shows its notice while the preference store cannot save (another running copy holds the data
/// folder, or the folder cannot be written), so that the player knows progress is not kept. It
/// goes away by itself once the store saves again.
/// </summary>
public sealed class SaveNotice : Component
{
    public Entity? notice;

    private bool _shown;

    /// <summary>True while the notice is up.</summary>
    public bool Shown => _shown;

    protected override void OnCreate()
    {
        _shown = CannotSave();
        notice?.SetActive(_shown);
    }

    protected override void OnFrame()
    {
        bool show = CannotSave();
        if (show == _shown) return;
        _shown = show;
        notice?.SetActive(show);
    }

    private bool CannotSave() => Core.Services.Get<PrefStore>()?.CannotSave == true;
}
