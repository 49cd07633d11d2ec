using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

#pragma warning disable CS8981 // the game's own lower-case name
namespace Quorvel.Game.RandomMaze;

/// <summary>
/// Dresses the random level each time it opens: one of three ground sets (green, desert, snow)
/// and one of three wall textures on the material that every wall of the maze shares.
/// </summary>
public sealed class generateRandomEnvironment : Component
{
    public const int Green = 0, Desert = 1, Snow = 2;
    public const int BlueWalls = 0, GreenWalls = 1, RedWalls = 2;

    private const int RandomDraws = 2;

    public int environmentNumber;
    public int wallColorNumber;
    public Entity? env_green;
    public Entity? env_desert;
    public Entity? env_snow;
    public Entity? snowParticle;
    public Texture? greenTex;
    public Texture? redTex;
    public Texture? blueTex;
    public Material? standardColor;

    protected override void OnSceneStart()
    {
        // Two independent draws, each of 0, 1 and 2 equally likely, from the scene's seed.
        var random = Level.RunSeed.Of(Core).For(RandomDraws);
        environmentNumber = random.Next(3);
        wallColorNumber = random.Next(3);
        EnvironmentType();
        ColorType();
    }

    /// <summary>Shows the drawn ground set and hides the others. The snow effect is only ever switched on.</summary>
    public void EnvironmentType()
    {
        switch (environmentNumber)
        {
            case Green:
                env_green?.SetActive(true);
                env_desert?.SetActive(false);
                env_snow?.SetActive(false);
                break;
            case Desert:
                env_green?.SetActive(false);
                env_desert?.SetActive(true);
                env_snow?.SetActive(false);
                break;
            case Snow:
                env_green?.SetActive(false);
                env_desert?.SetActive(false);
                env_snow?.SetActive(true);
                snowParticle?.SetActive(true);
                break;
        }
    }

    /// <summary>Puts the drawn texture on the shared wall material, where it stays until set again.</summary>
    public void ColorType()
    {
        if (standardColor == null) return;
        switch (wallColorNumber)
        {
            case BlueWalls: standardColor.Texture = blueTex; break;
            case GreenWalls: standardColor.Texture = greenTex; break;
            case RedWalls: standardColor.Texture = redTex; break;
        }
    }
}
