using System.Text.Json;
using System.Text.Json.Serialization;
using Quorvel.Engine;
using Quorvel.Game.Platform;

namespace Quorvel.Game.Menu;

/// <summary>
/// What a designer sets for the menu scene, read from assets/menu/menu.json: the garden behind the
/// menu, the podium and the camera's sway (the menu's texts are in the language files). Every entry may be left out; it then
/// keeps the value here. Positions are metres; the podium stands at the origin and the character
/// on it faces +z, towards the camera.
/// </summary>
public sealed class MenuData
{
    public const string FileName = "menu.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "menu", FileName);

    public SkyData Sky { get; init; } = new();
    public GardenData Garden { get; init; } = new();
    public PodiumData Podium { get; init; } = new();
    public CameraData Camera { get; init; } = new();

    public sealed class SkyData
    {
        public string Top { get; init; } = "#3d7ad6";
        public string Horizon { get; init; } = "#f3dcc0";
        public string Ambient { get; init; } = "#8e9a92";
        public string Fog { get; init; } = "#e6dccd";
        /// <summary>0 for no fog.</summary>
        public float FogDensity { get; init; } = 0.018f;
        public string Sun { get; init; } = "#ffe2b8";
        public float SunIntensity { get; init; } = 1.1f;
        /// <summary>Degrees below the horizon and about the vertical the light comes down at.</summary>
        public float SunPitch { get; init; } = 32f;
        public float SunYaw { get; init; } = 140f;
    }

    public sealed class GardenData
    {
        public string Lawn { get; init; } = "#6db04a";
        public string Gravel { get; init; } = "#d8c69c";
        public string Hedge { get; init; } = "#3f8a39";
        public float HedgeHeight { get; init; } = 2.4f;
        /// <summary>Radius of the gravel circle round the podium.</summary>
        public float CourtRadius { get; init; } = 3.6f;
        /// <summary>Hedge blocks: x, z (centre), width along x, depth along z.</summary>
        public float[][] Hedges { get; init; } = Array.Empty<float[]>();
        /// <summary>Trees: x, z, size (1 is about five metres tall).</summary>
        public float[][] Trees { get; init; } = Array.Empty<float[]>();
        /// <summary>Garden lamps: x, z.</summary>
        public float[][] Lamps { get; init; } = Array.Empty<float[]>();
        /// <summary>Flower beds: x, z, width, depth.</summary>
        public float[][] Flowers { get; init; } = Array.Empty<float[]>();
        /// <summary>Glowing motes drifting over the garden, per second; 0 for none.</summary>
        public float Fireflies { get; init; } = 6f;
    }

    public sealed class PodiumData
    {
        public float Radius { get; init; } = 1.1f;
        public float Height { get; init; } = 0.4f;
        public string Stone { get; init; } = "#eee6d2";
        public string Glow { get; init; } = "#ffd75a";
        /// <summary>Degrees the character is turned from facing the camera (positive: towards its right).</summary>
        public float CharacterTurn { get; init; } = -18f;
    }

    public sealed class CameraData
    {
        public float Distance { get; init; } = 6.2f;
        public float Height { get; init; } = 2.3f;
        /// <summary>Height above the podium's top the camera looks at.</summary>
        public float LookHeight { get; init; } = 1.0f;
        /// <summary>Where across the screen the character stands: 0 the left edge, 1 the right; right of the middle leaves room for the menu.</summary>
        public float ScreenX { get; init; } = 0.68f;
        public float FieldOfView { get; init; } = 50f;
        /// <summary>How far the camera swings to each side, degrees, and how long one swing back and forth takes.</summary>
        public float SwayDegrees { get; init; } = 14f;
        public float SwaySeconds { get; init; } = 36f;
    }



    public static MenuData Load(string path) => DesignerData.Load<MenuData>(path, static (d, file) => d.Check(file));

    public static MenuData Parse(string json, string fileName = FileName) => DesignerData.Parse<MenuData>(json, fileName, static (d, file) => d.Check(file));

    private void Check(string file)
    {
        void Require(bool ok, string entry, string rule)
        {
            if (!ok) throw new InvalidDataException($"{file}: {entry} {rule}");
        }
        void Rows(float[][] rows, int length, string entry)
        {
            for (int i = 0; i < rows.Length; i++)
                Require(rows[i] != null && rows[i].Length == length && rows[i].All(float.IsFinite), $"{entry}[{i}]", $"must be {length} numbers");
        }
        Rows(Garden.Hedges, 4, "garden.hedges");
        Rows(Garden.Trees, 3, "garden.trees");
        Rows(Garden.Lamps, 2, "garden.lamps");
        Rows(Garden.Flowers, 4, "garden.flowers");
        foreach (var h in Garden.Hedges) Require(h[2] > 0f && h[3] > 0f, "garden.hedges", "widths and depths must be above 0");
        foreach (var f in Garden.Flowers) Require(f[2] > 0f && f[3] > 0f, "garden.flowers", "widths and depths must be above 0");
        Require(Garden.HedgeHeight > 0f && Garden.CourtRadius > 0f, "garden.hedgeHeight and garden.courtRadius", "must be above 0");
        Require(Garden.Fireflies >= 0f && Garden.Fireflies <= 200f, "garden.fireflies", "must be from 0 to 200 a second");
        Require(Podium.Radius > 0f && Podium.Height > 0f, "podium.radius and podium.height", "must be above 0");
        Require(Camera.Distance > 0f, "camera.distance", "must be above 0");
        Require(Camera.FieldOfView > 1f && Camera.FieldOfView < 170f, "camera.fieldOfView", "must be between 1 and 170 degrees");
        Require(Camera.SwaySeconds > 0f, "camera.swaySeconds", "must be above 0");
        Require(Camera.ScreenX > 0f && Camera.ScreenX < 1f, "camera.screenX", "must lie between 0 and 1");
        Require(Sky.FogDensity >= 0f, "sky.fogDensity", "must not be negative");
        foreach (var (entry, hex) in new[]
                 {
                     ("sky.top", Sky.Top), ("sky.horizon", Sky.Horizon), ("sky.ambient", Sky.Ambient), ("sky.fog", Sky.Fog), ("sky.sun", Sky.Sun),
                     ("garden.lawn", Garden.Lawn), ("garden.gravel", Garden.Gravel), ("garden.hedge", Garden.Hedge),
                     ("podium.stone", Podium.Stone), ("podium.glow", Podium.Glow),
                 })
        {
            Require(hex != null, entry, "must be a colour");
            try { Color.FromHex(hex!); }
            catch (Exception ex) when (ex is FormatException or ArgumentException)
            {
                throw new InvalidDataException($"{file}: {entry}: {ex.Message}", ex);
            }
        }
    }
}
