using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;

namespace Quorvel.Game.Player;

/// <summary>
/// A water volume the player can dive into: while the diver's body is inside, the scene's fog
/// turns to deep blue and an optional plane shows; on leaving, the fog is as it was when the
/// scene started. Only the body named <see cref="bodyName"/> counts.
/// </summary>
public sealed class Underwater : Component
{
    /// <summary>The diver's object name the water reacts to by default.</summary>
    public const string DiverName = "First Person Controller";

    public Color cFogColor = new(0f, 0.4f, 0.7f, 1f);
    public float nFogDensity = 0.04f;
    public bool defaultFog;
    public Color defaultFogColor;
    public float defaultFogDensity;
    public Entity? UnderWaterPlane;
    /// <summary>The name of the body that dives; a level maps it to its player.</summary>
    public string bodyName = DiverName;

    protected override void OnSceneStart()
    {
        var r = Scene.Render;
        defaultFog = r.Fog;
        defaultFogColor = r.FogColor;
        defaultFogDensity = r.FogDensity;
    }

    protected override void OnVolumeEnter(Shape other)
    {
        if (other.Entity.Name == bodyName) Apply(true, cFogColor, nFogDensity, under: true);
    }

    protected override void OnVolumeLeave(Shape other)
    {
        if (other.Entity.Name == bodyName) Apply(defaultFog, defaultFogColor, defaultFogDensity, under: false);
    }

    private void Apply(bool fog, Color colour, float density, bool under)
    {
        var r = Scene.Render;
        r.Fog = fog;
        r.FogColor = colour;
        r.FogDensity = density;
        UnderWaterPlane?.SetActive(under);
    }
}
