/*
 * Checks how generateRandomEnvironment picks a ground set and a wall texture for the random level.
 * Dressing builds a small scene with only the objects that component refers to. Two tests set its
 * numbers by hand and call its methods directly; the third steps a fresh scene many times over and
 * looks at what was drawn.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.RandomMaze;

namespace Quorvel.Tests.RandomMaze;

public class EnvironmentTests
{
    private sealed class Dressing
    {
        public readonly EngineCore Core;
        /// <summary>
        /// Filled in by the scene's builder, which runs during LoadScene at the end of the
        /// constructor; the null markers only quiet the compiler until then.
        /// </summary>
        public generateRandomEnvironment Env = null!;
        public Entity Green = null!, Desert = null!, Snow = null!, Snowfall = null!;
        /// <summary>
        /// Three separate texture objects, so the tests can tell by reference which one the
        /// material holds.
        /// </summary>
        public readonly Texture Blue = Texture.Solid("blue", new Color(0, 0, 1)), GreenTex = Texture.Solid("green", new Color(0, 1, 0)), Red = Texture.Solid("red", new Color(1, 0, 0));
        public readonly Material Walls = new("standardColor");

        public Dressing(bool snowShownAtFirst)
        {
            Core = new EngineCore(new SceneCatalog().Add("level_random", s =>
            {
                Green = s.CreateEntity("env_green");
                Desert = s.CreateEntity("env_desert");
                Snow = s.CreateEntity("env_snow");
                Snowfall = s.CreateEntity("snowParticle");
                Snowfall.SetActive(snowShownAtFirst);
                Env = s.CreateEntity("Environment").AddComponent<generateRandomEnvironment>(e =>
                {
                    e.env_green = Green;
                    e.env_desert = Desert;
                    e.env_snow = Snow;
                    e.snowParticle = Snowfall;
                    e.blueTex = Blue;
                    e.greenTex = GreenTex;
                    e.redTex = Red;
                    e.standardColor = Walls;
                });
            }));
            // No frame is stepped here. Tests that choose the numbers themselves call the methods
            // straight away, and the drawing test does its own single step.
            Core.LoadScene(0);
        }
    }

    [Theory]
    [InlineData(0, false, true, false, false, false)]
    [InlineData(1, false, false, true, false, false)]
    [InlineData(2, false, false, false, true, true)]
    // A snow effect shown by the scene stays on for the green and desert sets.
    [InlineData(0, true, true, false, false, true)]
    [InlineData(1, true, false, true, false, true)]
    [InlineData(2, true, false, false, true, true)]
    public void One_ground_set_shows_and_the_snow_is_only_ever_switched_on(int number, bool snowAtFirst, bool green, bool desert, bool snow, bool snowfall)
    {
        var d = new Dressing(snowAtFirst);
        d.Env.environmentNumber = number;
        // Number 0 shows green, 1 desert and 2 snow. Only 2 turns the snowfall on, and none of
        // them turns it off: with 0 and snowfall already showing, the result is green plus
        // snowfall.
        d.Env.EnvironmentType();
        Assert.Equal((green, desert, snow, snowfall), (d.Green.ActiveSelf, d.Desert.ActiveSelf, d.Snow.ActiveSelf, d.Snowfall.ActiveSelf));
    }

    [Fact]
    public void The_wall_texture_goes_on_the_shared_material_and_stays_there()
    {
        var d = new Dressing(false);
        var expected = new[] { d.Blue, d.GreenTex, d.Red };
        // One material is kept through all three rounds, so each pass also proves that the new
        // texture replaces the previous one.
        for (int n = 0; n < 3; n++)
        {
            d.Env.wallColorNumber = n;
            d.Env.ColorType();
            Assert.Same(expected[n], d.Walls.Texture);
        }
        // A draw outside the table leaves the last texture.
        d.Env.wallColorNumber = 5;
        d.Env.ColorType();
        Assert.Same(d.Red, d.Walls.Texture);
    }

    [Fact]
    public void Each_opening_draws_both_numbers_afresh_from_all_three()
    {
        var grounds = new HashSet<int>();
        var walls = new HashSet<int>();
        var pairs = new HashSet<(int, int)>();
        // With nine equally likely pairs, the chance that 200 openings miss at least one is about
        // 9 × (8/9)^200, or roughly one in two billion, so a random failure is not a practical
        // concern.
        for (int i = 0; i < 200; i++)
        {
            var d = new Dressing(false);
            // The numbers are read only after this first step, in which the component makes its
            // draw.
            d.Core.Step(0.02);
            grounds.Add(d.Env.environmentNumber);
            walls.Add(d.Env.wallColorNumber);
            pairs.Add((d.Env.environmentNumber, d.Env.wallColorNumber));
            // What was drawn is what shows.
            Assert.True(new[] { d.Green, d.Desert, d.Snow }[d.Env.environmentNumber].ActiveSelf);
            Assert.NotNull(d.Walls.Texture);
        }
        // A HashSet promises no order, so the values are sorted before the comparison; a number
        // outside 0 to 2 would fail it too.
        Assert.Equal(new[] { 0, 1, 2 }, grounds.Order());
        Assert.Equal(new[] { 0, 1, 2 }, walls.Order());
        // Independent draws: every pairing turns up.
        Assert.Equal(9, pairs.Count);
    }
}
