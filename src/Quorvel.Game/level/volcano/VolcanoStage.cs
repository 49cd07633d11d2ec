using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Level.Volcano;

/// <summary>
/// What the volcano's endings play with besides the sequencer's own fields: where the crater and
/// the island are, the lava's pieces in the order they flow, the smoke and fire, the texts of the
/// closing panel, the boat's way out, and the look of the scene as it started.
/// </summary>
public sealed class VolcanoStage
{
    /// <summary>Seconds the opening view flies before play begins by itself.</summary>
    public float OpeningSeconds = 9f;
    public Vector3 Crater;
    public Vector3 IslandCentre;
    /// <summary>Where the boat sails to, from where it lies at the jetty.</summary>
    public Vector3 BoatHeading = Vector3.UnitX;
    /// <summary>The lava's pieces, nearest the crater first.</summary>
    public List<Entity> LavaPieces = new();
    public ParticleEmitter? Smoke;
    public ParticleEmitter? Fire;
    public ParticleEmitter? Ash;
    public ParticleEmitter? Wake;
    public UiText? EndTitle;
    public UiText? EndLine;
    public UiText? EndHint;
    public Entity? EndPause;
    public UiImage? Veil;
    /// <summary>The line under the opening flight that says how to start at once.</summary>
    public UiText? OpeningCaption;

    private Color _skyTop, _skyHorizon, _ambient, _fogColor, _sunColor;
    private float _fogDensity, _sunIntensity;
    private bool _fog;

    /// <summary>Keeps the scene's look as it starts, to darken it from there.</summary>
    public void Begin(Scene scene)
    {
        var r = scene.Render;
        _skyTop = r.SkyTop;
        _skyHorizon = r.SkyHorizon;
        _ambient = r.Ambient;
        _fog = r.Fog;
        _fogColor = r.FogColor;
        _fogDensity = r.FogDensity;
        var sun = scene.FindComponent<SunLight>(includeInactive: true);
        if (sun != null)
        {
            _sunColor = sun.Color;
            _sunIntensity = sun.Intensity;
        }
    }

    /// <summary>The sky, light and haze of the eruption, <paramref name="k"/> of the way (0 to 1) from the scene's own.</summary>
    public void Darken(Scene scene, SunLight? sun, float k)
    {
        k = MathX.Clamp01(k);
        var r = scene.Render;
        r.SkyTop = Color.Lerp(_skyTop, new Color(0.05f, 0.02f, 0.03f), k);
        r.SkyHorizon = Color.Lerp(_skyHorizon, new Color(0.62f, 0.2f, 0.06f), k);
        r.Ambient = Color.Lerp(_ambient, new Color(0.5f, 0.27f, 0.2f), k);
        r.Fog = _fog || k > 0f;
        r.FogColor = Color.Lerp(_fogColor, new Color(0.2f, 0.08f, 0.05f), k);
        r.FogDensity = _fogDensity + (0.0042f - _fogDensity) * k;
        if (sun != null)
        {
            sun.Color = Color.Lerp(_sunColor, new Color(1f, 0.5f, 0.25f), k);
            sun.Intensity = _sunIntensity + (0.8f - _sunIntensity) * k;
        }
        if (Smoke != null)
        {
            Smoke.StartColor = Color.Lerp(new Color(0.3f, 0.28f, 0.27f, 0.75f), new Color(0.13f, 0.1f, 0.09f, 0.9f), k);
            Smoke.EndColor = Color.Lerp(new Color(0.45f, 0.42f, 0.4f, 0f), new Color(0.25f, 0.12f, 0.08f, 0f), k);
        }
    }

    /// <summary>The opening flight at <paramref name="t"/> seconds: a wide turn over the island that sinks towards the maze, the volcano in view.</summary>
    public void FlyOpening(Entity? camera, float t)
    {
        if (camera == null) return;
        float s = MathX.Clamp01(t / MathF.Max(0.1f, OpeningSeconds));
        float ease = s * s * (3f - 2f * s);
        float turn = (135f + 72f * ease) * Quat.Deg2Rad;
        float radius = 250f - 178f * ease;
        float height = 105f - 75f * ease;
        var at = IslandCentre + new Vector3(MathF.Sin(turn) * radius, height, MathF.Cos(turn) * radius);
        camera.Transform.Position = at;
        // From the crater to the maze as the flight comes down.
        var look = Vector3.Lerp(Vector3.Lerp(Crater, IslandCentre, 0.45f), IslandCentre + new Vector3(0f, 6f, 0f), ease);
        camera.Transform.LookAt(look);
    }

    /// <summary>The opening's caption breathes gently while the flight lasts.</summary>
    public void PulseCaption(float t)
    {
        if (OpeningCaption != null) OpeningCaption.Color = OpeningCaption.Color.WithAlpha(0.55f + 0.35f * MathF.Sin(t * 2.5f) * MathF.Sin(t * 2.5f));
    }

    /// <summary>Shows the lava's pieces up to <paramref name="k"/> of the way down (0 to 1).</summary>
    public void Flow(float k)
    {
        int shown = (int)MathF.Ceiling(MathX.Clamp01(k) * LavaPieces.Count);
        for (int i = 0; i < LavaPieces.Count; i++) LavaPieces[i].SetActive(i < shown);
    }

    /// <summary>Fills the closing panel and shows it.</summary>
    public void ShowEnd(Entity? panel, string title, string line, string? hint)
    {
        if (EndTitle != null) EndTitle.Text = title;
        if (EndLine != null) EndLine.Text = line;
        if (EndHint != null) EndHint.Text = hint ?? "";
        EndHint?.Entity.SetActive(hint != null);
        EndPause?.SetActive(hint != null);
        panel?.SetActive(true);
    }

    /// <summary>Fades the closing panel's veil and texts in, <paramref name="k"/> of the way.</summary>
    public void FadeEnd(float k)
    {
        k = MathX.Clamp01(k);
        if (Veil != null) Veil.Tint = Veil.Tint.WithAlpha(0.55f * k);
        if (EndTitle != null) EndTitle.Color = EndTitle.Color.WithAlpha(k);
        if (EndLine != null) EndLine.Color = EndLine.Color.WithAlpha(k);
        if (EndHint != null) EndHint.Color = EndHint.Color.WithAlpha(k);
    }
}
