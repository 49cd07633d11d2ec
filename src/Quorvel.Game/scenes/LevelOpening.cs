/*
 * Sets up the opening flight from what the kit already holds, so the level's area and the player
 * rig must be in place before AddTo is called; otherwise it returns null and adds nothing.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Player;

namespace Quorvel.Game.Scenes;

/// <summary>The opening fly-around of a hand-built level: a far-away camera and the sequence that flies it (see <see cref="circle_cameraBegin"/>).</summary>
public static class LevelOpening
{
    public static circle_cameraBegin? AddTo(SceneKit kit)
    {
        if (kit.Level?.HasBestTime != true || kit.Level.Has(LevelTrait.OwnOpening) || kit.Area is not var (center, size) || kit.Rig == null) return null;
        var far = kit.Scene.CreateEntity("FarAwayCamera");
        far.AddComponent<ViewCamera>(c => c.Far = 600f);
        // Starts switched off; the sequence gets the entity through FarAwayCamera below.
        far.SetActive(false);
        // The longer side sizes the flight: an area of 40 by 60 gives reach 60, radius 42 and
        // height 33.
        float reach = MathF.Max(size.X, size.Y);
        return kit.Scene.CreateEntity("LevelOpening").AddComponent<circle_cameraBegin>(c =>
        {
            c.FarAwayCamera = far;
            c.LeftJoystick = kit.Rig.OnScreenJoystickObj;
            c.center = center;
            c.radius = reach * 0.7f;
            c.height = reach * 0.55f;
        });
    }
}
