using Quorvel.Desktop;

namespace Quorvel.Tests.Desktop;

public class DynamicResolutionTests
{
    /// <summary>Frames whose cost goes with the pixels drawn: <paramref name="fullMs"/> at the whole window.</summary>
    private static DynamicResolution Run(bool software, double fullMs, int frames, double fps = 60)
    {
        var d = new DynamicResolution(software);
        for (int i = 0; i < frames; i++) d.Update(fullMs / 1000 * d.Scale * d.Scale, fps);
        return d;
    }

    [Theory]
    // A software renderer too slow for the target draws fewer pixels, down to half the width at most.
    [InlineData(true, 80.0, 400, 0.5f, 0.5f)]
    [InlineData(true, 22.0, 400, 0.73f, 0.83f)]
    // One that keeps up with room to spare stays at the full window.
    [InlineData(true, 5.0, 400, 1f, 1f)]
    // A graphics card holding the target is left alone, however close it comes.
    [InlineData(false, 16.0, 400, 1f, 1f)]
    // One that misses it for good comes down as well.
    [InlineData(false, 80.0, 400, 0.5f, 0.5f)]
    public void The_scale_settles_where_the_frame_fits_the_target(bool software, double busyMs, int frames, float low, float high)
    {
        float scale = Run(software, busyMs, frames).Scale;
        Assert.InRange(scale, low, high);
    }

    [Fact]
    public void A_card_comes_on_only_after_a_second_of_missed_frames_and_a_short_stall_does_not_count()
    {
        var d = new DynamicResolution(softwareRenderer: false);
        // Half a second too slow, then fast again: still off.
        for (int i = 0; i < 15; i++) d.Update(0.033, 60);
        for (int i = 0; i < 60; i++) d.Update(0.005, 60);
        Assert.False(d.Engaged);
        for (int i = 0; i < 60; i++) d.Update(0.033, 60);
        Assert.True(d.Engaged);
        Assert.True(d.Scale < 1f);
    }

    [Fact]
    public void The_scale_changes_smoothly_and_comes_back_when_the_load_goes()
    {
        var d = new DynamicResolution(softwareRenderer: true);
        float last = d.Scale;
        for (int i = 0; i < 300; i++)
        {
            float now = d.Update(i < 150 ? 0.050 : 0.004, 60);
            Assert.True(MathF.Abs(now - last) <= DynamicResolution.Step + 1e-6f, $"frame {i}: {last} to {now}");
            last = now;
        }
        Assert.Equal(1f, d.Scale);
    }

    [Theory]
    [InlineData(1280, 720, 0.5f, 640, 360)]
    [InlineData(1920, 1080, 0.75f, 1440, 810)]
    [InlineData(3, 3, 0.1f, 1, 1)]
    public void The_world_takes_its_share_of_the_window(int w, int h, float scale, int ew, int eh)
    {
        Assert.Equal((ew, eh), RenderScaler.SizeAt(w, h, scale));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.51f, 0.75f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(0.9f, 1f)]
    [InlineData(0.1f, 0.25f)]
    public void The_scaled_world_texture_comes_in_quarters_of_the_window(float scale, float quarters)
    {
        Assert.Equal(quarters, RenderScaler.Quarters(scale));
        Assert.True(RenderScaler.SizeAt(1920, 1080, scale).Width <= RenderScaler.SizeAt(1920, 1080, RenderScaler.Quarters(scale)).Width);
    }
}
