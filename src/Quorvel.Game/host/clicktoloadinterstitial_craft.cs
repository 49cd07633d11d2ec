using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Progress;

namespace Quorvel.Game.Host;

/// <summary>Marks that the Mazecraft level has been reached: its menu button then goes through the publisher's path.</summary>
public sealed class clicktoloadinterstitial_craft : Component
{
    protected override void OnSceneStart() => PrefKeys.AdmobCraft.Set(Core.Services.Require<PrefStore>());
}
