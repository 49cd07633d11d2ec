using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Player;

/// <summary>
/// Keeps a rig camera drawing only while one of its followers is enabled, so that the camera of
/// the chosen control mode is the one the player sees (and the main camera).
/// </summary>
public sealed class FollowerCameraSwitch : Component
{
    public ViewCamera? view;
    public Component[] followers = Array.Empty<Component>();

    // After the frame's updates only: while the scene starts, both cameras still count as main
    // cameras, so that a controller starting before the control set-up finds the first one.
    protected override void OnAfterFrame() => Apply();

    private void Apply()
    {
        if (view == null) return;
        bool any = false;
        for (int i = 0; i < followers.Length; i++) any |= followers[i].Enabled;
        view.Enabled = any;
    }
}
