using System.Diagnostics;
using Quorvel.Desktop;
using Quorvel.Engine.Core;

namespace Quorvel.Tests.Desktop;

public class UrlPolicyTests
{
    [Theory]
    [InlineData("https://example.com/privacy-policy", "https://example.com/privacy-policy")]
    [InlineData("http://example.com/a?b=c&d=e", "http://example.com/a?b=c&d=e")]
    [InlineData("mailto:team@example.com", "mailto:team@example.com")]
    [InlineData("market://details?id=com.example.maze", "https://play.google.com/store/apps/details?id=com.example.maze")]
    public void Web_mail_and_store_addresses_are_opened(string address, string opened)
    {
        Assert.Equal(opened, UrlPolicy.Check(address, out _));
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("https://example.com/ && rm -rf ~")]
    [InlineData("https://example.com/\nsecond")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("market://search?q=maze")]
    [InlineData("market://details?id=com.example;rm")]
    [InlineData("smb://server/share")]
    public void Other_addresses_are_refused(string address)
    {
        Assert.Null(UrlPolicy.Check(address, out var reason));
        Assert.NotEqual("", reason);
    }

    [Fact]
    public void The_opener_gets_the_address_as_one_argument_and_refusals_are_logged()
    {
        var core = new EngineCore(new SceneCatalog());
        var log = new MemoryLogSink();
        core.Log.AddSink(log);
        var started = new List<ProcessStartInfo>();
        var platform = new DesktopPlatform(core, "/tmp", started.Add);
        platform.OpenUrl("https://example.com/a b");
        platform.OpenUrl("https://example.com/page?x=1;echo");
        Assert.Single(started);
        Assert.False(started[0].UseShellExecute);
        Assert.Equal(new[] { "https://example.com/page?x=1;echo" }, started[0].ArgumentList);
        Assert.Equal(DesktopPlatform.Opener(), started[0].FileName);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("not opening"));
        platform.Quit();
        Assert.True(core.QuitRequested);
    }
}
