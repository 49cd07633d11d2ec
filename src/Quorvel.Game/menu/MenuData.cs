using System.Text.Json;
using System.Text.Json.Serialization;
using Quorvel.Game.Platform.Data;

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



    public static MenuData Load(string path) => DesignerData.Load<MenuData>(path, static (d, c) => d.Check(c));

    public static MenuData Parse(string json, string fileName = FileName) => DesignerData.Parse<MenuData>(json, fileName, static (d, c) => d.Check(c));

    /// <summary>The most garden pieces of one kind.</summary>
    public const int MaxPieces = 500;

    /// <summary>Rejects values that cannot make the menu's garden, naming the entry and its line.</summary>
    private void Check(DataCheck c)
    {
        void Rows(float[][] rows, int length, string entry, float sizeFrom)
        {
            c.Require(rows.Length <= MaxPieces, entry, $"may hold at most {MaxPieces} rows");
            for (int i = 0; i < rows.Length; i++)
            {
                var row = rows[i];
                c.Require(row != null && row.Length == length, $"{entry}[{i}]", $"must be {length} numbers");
                for (int k = 0; k < length; k++)
                {
                    // Positions first, then sizes.
                    if (k < sizeFrom) c.Range(row![k], -500f, 500f, $"{entry}[{i}]", " m for a position");
                    else c.Range(row![k], 0.01f, 100f, $"{entry}[{i}]", " for a size");
                }
            }
        }
        Rows(Garden.Hedges, 4, "garden.hedges", 2);
        Rows(Garden.Trees, 3, "garden.trees", 2);
        Rows(Garden.Lamps, 2, "garden.lamps", 2);
        Rows(Garden.Flowers, 4, "garden.flowers", 2);
        c.Range(Garden.HedgeHeight, 0.1f, 20f, "garden.hedgeHeight", " m");
        c.Range(Garden.CourtRadius, 0.1f, 50f, "garden.courtRadius", " m");
        c.Range(Garden.Fireflies, 0f, 200f, "garden.fireflies", " a second");
        c.Range(Podium.Radius, 0.1f, 10f, "podium.radius", " m");
        c.Range(Podium.Height, 0.01f, 5f, "podium.height", " m");
        c.Range(Podium.CharacterTurn, -360f, 360f, "podium.characterTurn", " degrees");
        c.Range(Camera.Distance, 0.5f, 100f, "camera.distance", " m");
        c.Range(Camera.Height, -20f, 50f, "camera.height", " m");
        c.Range(Camera.LookHeight, -20f, 50f, "camera.lookHeight", " m");
        c.Range(Camera.FieldOfView, 10f, 120f, "camera.fieldOfView", " degrees");
        c.Range(Camera.SwayDegrees, 0f, 90f, "camera.swayDegrees", " degrees");
        c.Range(Camera.SwaySeconds, 0.5f, 3600f, "camera.swaySeconds", " s");
        c.Range(Camera.ScreenX, 0.05f, 0.95f, "camera.screenX");
        c.Range(Sky.FogDensity, 0f, 1f, "sky.fogDensity");
        c.Range(Sky.SunIntensity, 0f, 10f, "sky.sunIntensity");
        c.Range(Sky.SunPitch, -90f, 90f, "sky.sunPitch", " degrees");
        c.Range(Sky.SunYaw, -360f, 360f, "sky.sunYaw", " degrees");
        foreach (var (entry, hex) in new[]
                 {
                     ("sky.top", Sky.Top), ("sky.horizon", Sky.Horizon), ("sky.ambient", Sky.Ambient), ("sky.fog", Sky.Fog), ("sky.sun", Sky.Sun),
                     ("garden.lawn", Garden.Lawn), ("garden.gravel", Garden.Gravel), ("garden.hedge", Garden.Hedge),
                     ("podium.stone", Podium.Stone), ("podium.glow", Podium.Glow),
                 })
            c.Colour(hex, entry);
    }
}
