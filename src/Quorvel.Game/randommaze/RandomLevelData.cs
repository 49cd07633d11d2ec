using System.Text.Json;
using System.Text.Json.Serialization;
using Quorvel.Engine.Maths;
using Quorvel.Game.Level.Textures;
using Quorvel.Game.Platform.Data;
using Quorvel.Game.RandomMaze.Generator;

namespace Quorvel.Game.RandomMaze;

/// <summary>
/// What a designer sets for the random level, read from assets/randommaze/level_random.json:
/// the generator's settings and piece sizes, the finish, the wall and floor textures, the three
/// ground sets (the pop-up's texts are in the language files). Every entry may be left out; it then keeps the value here.
/// </summary>
public sealed class RandomLevelData
{
    public const string FileName = "level_random.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "randommaze", FileName);

    public MazeData Maze { get; init; } = new();
    public FinishData Finish { get; init; } = new();
    public WallData Walls { get; init; } = new();
    public TextureData Floor { get; init; } = new() { Pattern = ProceduralTextures.Paving, Color = "#b9ad95", Second = "#8a7f6a" };
    public GroundsData Grounds { get; init; } = new();

    public sealed class MazeData
    {
        // The generator's own defaults stand for every entry left out.
        private static readonly MazeGenerator Defaults = new();

        /// <summary>The size kept when no difficulty has been chosen.</summary>
        public int Width { get; init; } = Defaults.Width;
        public int Height { get; init; } = Defaults.Height;
        public float PieceWidth { get; init; } = Defaults.PieceWidth;
        public float PieceDepth { get; init; } = Defaults.PieceDepth;
        public float WallHeight { get; init; } = Defaults.WallHeight;
        public float WallThickness { get; init; } = Defaults.WallThickness;
        public float CornerSize { get; init; } = Defaults.CornerSize;
        public float CornerHeight { get; init; } = Defaults.CornerHeight;
        public float FloorThickness { get; init; } = Defaults.FloorThickness;
        public float TexturePerMetre { get; init; } = Defaults.TexturePerMetre;
        public MazeStartRule StartRule { get; init; } = Defaults.StartRule;
        public MazeFinishRule FinishRule { get; init; } = Defaults.FinishRule;
        public int FinishCount { get; init; } = Defaults.FinishCount;
        /// <summary>Null (the default) gives a new maze every run.</summary>
        public int? Seed { get; init; }

        /// <summary>Sets these values on <paramref name="g"/>.</summary>
        public void ApplyTo(MazeGenerator g)
        {
            g.Width = Width;
            g.Height = Height;
            g.PieceWidth = PieceWidth;
            g.PieceDepth = PieceDepth;
            g.WallHeight = WallHeight;
            g.WallThickness = WallThickness;
            g.CornerSize = CornerSize;
            g.CornerHeight = CornerHeight;
            g.FloorThickness = FloorThickness;
            g.TexturePerMetre = TexturePerMetre;
            g.StartRule = StartRule;
            g.FinishRule = FinishRule;
            g.FinishCount = FinishCount;
            g.Seed = Seed;
        }
    }

    public sealed class FinishData
    {
        /// <summary>Trigger volume size, metres; its bottom stands on the floor.</summary>
        public float[] Size { get; init; } = { 2.2f, 2f, 2.2f };
        /// <summary>Height of the beam of light over the finish, which shows above the walls.</summary>
        public float BeamHeight { get; init; } = 12f;
        public string Color { get; init; } = "#ffd23f";
    }

    public sealed class WallData
    {
        public TextureData Blue { get; init; } = new() { Pattern = ProceduralTextures.Brick, Color = "#3f6fc9", Second = "#c8d2e4" };
        public TextureData Green { get; init; } = new() { Pattern = ProceduralTextures.Stone, Color = "#4f9a4a", Second = "#2d4a2a" };
        public TextureData Red { get; init; } = new() { Pattern = ProceduralTextures.Brick, Color = "#b5473a", Second = "#e0d2c0" };
    }

    public sealed class TextureData
    {
        public string Pattern { get; init; } = ProceduralTextures.Brick;
        public string Color { get; init; } = "#ffffff";
        /// <summary>Joints, mortar, or the second colour of noise.</summary>
        public string Second { get; init; } = "#808080";
        public int Size { get; init; } = 128;
        public int Seed { get; init; } = 1;
    }

    public sealed class GroundsData
    {
        /// <summary>Width in metres of the land around the maze.</summary>
        public float Margin { get; init; } = 70f;
        public GroundData Green { get; init; } = new()
        {
            Ground = new() { Pattern = ProceduralTextures.Noise, Color = "#3f7d2e", Second = "#6aa84a", Size = 128, Seed = 11 },
            Trees = 60, Bushes = 90,
            Sky = new() { Top = "#4a86d8", Horizon = "#bcd9f2", Ambient = "#7b8290", Fog = "#bcd9f2", FogDensity = 0.008f },
        };
        public GroundData Desert { get; init; } = new()
        {
            Ground = new() { Pattern = ProceduralTextures.Noise, Color = "#d8b872", Second = "#ecd39a", Size = 128, Seed = 12 },
            DuneHeight = 6f, Rocks = 40, Cacti = 30,
            Sky = new() { Top = "#5c9be0", Horizon = "#f1dcb0", Ambient = "#8a8070", Fog = "#f1dcb0", FogDensity = 0.006f },
        };
        public GroundData Snow { get; init; } = new()
        {
            Ground = new() { Pattern = ProceduralTextures.Noise, Color = "#e6edf5", Second = "#ffffff", Size = 128, Seed = 13 },
            Pines = 70, Mounds = 40,
            Sky = new() { Top = "#8fa3b8", Horizon = "#dfe6ee", Ambient = "#8a919c", Fog = "#dfe6ee", FogDensity = 0.014f },
        };
        public SnowfallData Snowfall { get; init; } = new();
    }

    public sealed class GroundData
    {
        public TextureData Ground { get; init; } = new();
        public int Trees { get; init; }
        public int Bushes { get; init; }
        public int Rocks { get; init; }
        public int Cacti { get; init; }
        public int Pines { get; init; }
        public int Mounds { get; init; }
        /// <summary>Highest dune crest, metres; 0 keeps the land flat.</summary>
        public float DuneHeight { get; init; }
        /// <summary>Where the decoration goes: the same seed gives the same land.</summary>
        public int LayoutSeed { get; init; } = 5;
        public SkyData Sky { get; init; } = new();
    }

    public sealed class SkyData
    {
        public string Top { get; init; } = "#4a86d8";
        public string Horizon { get; init; } = "#bcd9f2";
        public string Ambient { get; init; } = "#767c88";
        public string Fog { get; init; } = "#bcd9f2";
        /// <summary>0 for no fog.</summary>
        public float FogDensity { get; init; }
    }

    public sealed class SnowfallData
    {
        /// <summary>Flakes per second over the whole area.</summary>
        public float Rate { get; init; } = 700f;
        /// <summary>Side of the square around the character where the flakes appear, metres.</summary>
        public float Area { get; init; } = 24f;
        /// <summary>Height above the character up to which the flakes appear.</summary>
        public float Height { get; init; } = 14f;
        public float FallSpeed { get; init; } = 1.6f;
        public float FlakeSize { get; init; } = 0.16f;
    }



    public static RandomLevelData Load(string path) => DesignerData.Load<RandomLevelData>(path, static (d, c) => d.Check(c));

    public static RandomLevelData Parse(string json, string fileName = FileName) => DesignerData.Parse<RandomLevelData>(json, fileName, static (d, c) => d.Check(c));

    /// <summary>The largest maze side, in cells: far beyond the hard difficulty, well within what a frame can draw.</summary>
    public const int MaxMazeSide = 100;
    /// <summary>The most decorations of one kind on a ground.</summary>
    public const int MaxDecorations = 2000;

    /// <summary>Rejects values that cannot make a level, or would take the machine down, naming the entry and its line.</summary>
    private void Check(DataCheck c)
    {
        var m = Maze;
        c.Range(m.Width, 1, MaxMazeSide, "maze.width", " cells");
        c.Range(m.Height, 1, MaxMazeSide, "maze.height", " cells");
        c.Range(m.PieceWidth, 0.5f, 20f, "maze.pieceWidth", " m");
        c.Range(m.PieceDepth, 0.5f, 20f, "maze.pieceDepth", " m");
        c.Range(m.WallThickness, 0.01f, 5f, "maze.wallThickness", " m");
        c.Require(m.WallThickness < MathF.Min(m.PieceWidth, m.PieceDepth), "maze.wallThickness", "must be below the piece size");
        c.Range(m.CornerSize, 0f, 5f, "maze.cornerSize", " m");
        c.Require(m.CornerSize < MathF.Min(m.PieceWidth, m.PieceDepth), "maze.cornerSize", "must be below the piece size");
        c.Range(m.WallHeight, 0.1f, 20f, "maze.wallHeight", " m");
        c.Range(m.CornerHeight, 0f, 25f, "maze.cornerHeight", " m");
        c.Range(m.FloorThickness, 0.01f, 5f, "maze.floorThickness", " m");
        c.Range(m.TexturePerMetre, 0.01f, 10f, "maze.texturePerMetre", " repeats a metre");
        c.Range(m.FinishCount, 0, 16, "maze.finishCount");
        c.Require(Finish.Size.Length == 3, "finish.size", "must be three lengths");
        for (int i = 0; i < 3; i++) c.Range(Finish.Size[i], 0.1f, 20f, $"finish.size[{i}]", " m");
        c.Range(Finish.BeamHeight, 0f, 200f, "finish.beamHeight", " m");
        c.Colour(Finish.Color, "finish.color");
        c.Range(Grounds.Margin, 1f, 500f, "grounds.margin", " m");
        foreach (var (entry, g) in new[] { ("grounds.green", Grounds.Green), ("grounds.desert", Grounds.Desert), ("grounds.snow", Grounds.Snow) })
        {
            foreach (var (name, count) in new[] { ("trees", g.Trees), ("bushes", g.Bushes), ("rocks", g.Rocks), ("cacti", g.Cacti), ("pines", g.Pines), ("mounds", g.Mounds) })
                c.Range(count, 0, MaxDecorations, $"{entry}.{name}");
            c.Range(g.DuneHeight, 0f, 50f, entry + ".duneHeight", " m");
            c.Colour(g.Sky.Top, entry + ".sky.top");
            c.Colour(g.Sky.Horizon, entry + ".sky.horizon");
            c.Colour(g.Sky.Ambient, entry + ".sky.ambient");
            c.Colour(g.Sky.Fog, entry + ".sky.fog");
            c.Range(g.Sky.FogDensity, 0f, 1f, entry + ".sky.fogDensity");
        }
        var snow = Grounds.Snowfall;
        c.Range(snow.Rate, 0f, 5000f, "grounds.snowfall.rate", " flakes a second");
        c.Range(snow.Area, 1f, 200f, "grounds.snowfall.area", " m");
        c.Range(snow.Height, 0.5f, 100f, "grounds.snowfall.height", " m");
        c.Range(snow.FallSpeed, 0.01f, 50f, "grounds.snowfall.fallSpeed", " m a second");
        c.Range(snow.FlakeSize, 0.01f, 2f, "grounds.snowfall.flakeSize", " m");
        foreach (var (entry, t) in new[] { ("walls.blue", Walls.Blue), ("walls.green", Walls.Green), ("walls.red", Walls.Red), ("floor", Floor),
                     ("grounds.green.ground", Grounds.Green.Ground), ("grounds.desert.ground", Grounds.Desert.Ground), ("grounds.snow.ground", Grounds.Snow.Ground) })
        {
            c.Require(ProceduralTextures.Patterns.Contains(t.Pattern), entry + ".pattern", $"must be one of {string.Join(", ", ProceduralTextures.Patterns)}");
            c.Require(t.Size >= 16 && t.Size <= 1024 && (t.Size & (t.Size - 1)) == 0, entry + ".size", "must be a power of two from 16 to 1024");
            c.Colour(t.Color, entry + ".color");
            c.Colour(t.Second, entry + ".second");
        }
    }

    /// <summary>Reads a colour entry, naming it when it is not of the form #rrggbb.</summary>
    public static Color ColorOf(string file, string entry, string hex)
    {
        try { return Color.FromHex(hex); }
        catch (FormatException ex) { throw new InvalidDataException($"{file}: {entry}: {ex.Message}", ex); }
    }
}
