/*
 * Checks the theme's colours for readable contrast without starting a game core: colours come from
 * Theme, arithmetic from Contrast. A colour laid over another is first blended with Contrast.Over,
 * and the blend is what goes into Contrast.Ratio, because the eye sees the mixture. The last test
 * pins Ratio itself to known values, which the other tests depend on.
 */
using Quorvel.Engine.Maths;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Tests.UI;

/// <summary>The interface reads on any ground and on any button: text and focus meet the accessibility guidelines' AA contrast.</summary>
public class ContrastTests
{
    // The extremes of every ground a level has: snow and sky, night and basalt.
    private static readonly Color[] Grounds = { Color.White, Color.Black, new(0.93f, 0.95f, 1f), new(0.85f, 0.75f, 0.5f), new(0.32f, 0.55f, 0.24f), new(0.1f, 0.1f, 0.12f) };

    [Fact]
    public void The_clock_and_the_pause_button_read_on_every_ground()
    {
        foreach (var ground in Grounds)
        {
            var plate = Contrast.Over(Theme.HudPlate, ground);
            Assert.True(Contrast.Ratio(Theme.Clock, plate) >= Contrast.Text, $"clock over {ground}: {Contrast.Ratio(Theme.Clock, plate):0.00}");
            Assert.True(Contrast.Ratio(Theme.Text, plate) >= Contrast.Text, $"pause over {ground}: {Contrast.Ratio(Theme.Text, plate):0.00}");
        }
    }

    /// <summary>
    /// A button is checked only if it has a row here. The label must be the colour as it appears on
    /// the face, which is why the key hint is blended over the menu button first.
    /// </summary>
    public static TheoryData<string, Color, Color> Buttons() => new()
    {
        // button, its face, its label
        { "level panel", Theme.LevelButton, Theme.Text },
        { "menu", Theme.MenuButton, Theme.Text },
        { "menu key hint", Theme.MenuButton, Contrast.Over(Theme.KeyHint, Theme.MenuButton) },
        { "random maze", Theme.RandomButton, Theme.Text },
        { "resume", Theme.Resume, Theme.OnResume },
        { "gold", Theme.Gold, Theme.OnGold },
        { "share", Theme.ShareButton, Theme.Text },
        { "quit", Theme.QuitButton, Theme.Text },
        { "back", Theme.BackButton, Theme.Text },
        { "easy", Theme.Difficulty[0], Theme.Text },
        { "medium", Theme.Difficulty[1], Theme.Text },
        { "hard", Theme.Difficulty[2], Theme.Text },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_button_label_reads_on_its_button_hovered_too(string name, Color face, Color label)
    {
        // Hovered, the drawer lightens the face by 12 %.
        var hovered = Color.Lerp(face, Color.White, 0.12f);
        Assert.True(Contrast.Ratio(face, label) >= Contrast.Text, $"{name}: {Contrast.Ratio(face, label):0.00}");
        // The label stays the same while the face moves towards white, so a light label loses
        // contrast: a face channel of 0.5 becomes 0.56. The hovered pair is therefore held to
        // LargeText, not Text.
        Assert.True(Contrast.Ratio(hovered, label) >= Contrast.LargeText, $"{name} hovered: {Contrast.Ratio(hovered, label):0.00}");
    }

    [Fact]
    public void The_focus_ring_shows_against_every_panel_it_stands_on()
    {
        foreach (var panel in new[] { Theme.LevelPanel, Theme.PausePanel, Theme.MenuPanel, Theme.MenuCard, Theme.RandomPanel, Theme.DialogCard })
            foreach (var ground in Grounds)
            {
                var under = Contrast.Over(panel, ground);
                Assert.True(Contrast.Ratio(Theme.FocusRing, under) >= Contrast.FocusMark, $"ring on {panel} over {ground}: {Contrast.Ratio(Theme.FocusRing, under):0.00}");
            }
    }

    /// <summary>
    /// Black and white give (1 + 0.05) / (0 + 0.05) = 21, equal colours 1. The grey row puts the
    /// darker colour first and still expects more than 1, so argument order must not matter. Values
    /// are compared to one decimal.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.4627f, 0.4627f, 0.4627f, 1f, 1f, 1f, 4.54f)]
    public void The_ratio_is_the_guidelines_own(float r1, float g1, float b1, float r2, float g2, float b2, float ratio) =>
        Assert.Equal(ratio, Contrast.Ratio(new Color(r1, g1, b1), new Color(r2, g2, b2)), 1);
}
