using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Player;

/// <summary>Slides its material's texture steadily along u (water, lava), with a fixed v offset.</summary>
public sealed class OceanTexMovement : Component
{
    public float scrollSpeed = 0.01f;
    public float dir;
    /// <summary>The material that scrolls: the object's own mesh material unless the scene gives one.</summary>
    public Material? material;

    protected override void OnCreate() => material ??= GetComponent<MeshDrawer>()?.Material;

    protected override void OnFrame()
    {
        if (material == null) return;
        float t = Scene.Time;
        material.TextureOffset = new Vector2(-t * scrollSpeed, dir);
    }
}
