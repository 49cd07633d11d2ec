/*
 * Runs the splash through its timeout, its skip inputs and its host switch, then starts the
 * desktop program to see which scene it opens on. Apart from that last test, the splash is loaded
 * directly through the game and not through the world's Load, which would step two frames and
 * clear the host calls that the first test needs to see.
 */
using Quorvel.Engine.Input;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Publisher;

/// <summary>The splash before the menu and its own publisher switch.</summary>
public class SplashTests
{
    [Fact]
    public void The_splash_asks_the_host_once_and_opens_the_menu_after_two_seconds_without_an_answer()
    {
        var w = new PublisherWorld();
        w.Game.Load(SplashScene.Name);
        // 114 frames here and 8 more below bracket the two seconds: at sixty frames a second they
        // end at frame 120, between 114 and 122.
        w.Game.Step(114);
        Assert.False(w.Core.LoadingInBackground);
        Assert.Equal(new[] { HostMethods.Hei_OnClick }, w.Host.Methods);
        w.Game.Step(8);
        // The menu may still be preparing in the background or may already be active, so either
        // state shows that the splash has ended.
        Assert.True(w.Core.LoadingInBackground || w.Core.ActiveSceneName == "menu");
        Assert.Equal("menu", w.RunUntilScene("menu"));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    [InlineData("click")]
    public void Any_key_button_or_click_skips_the_splash(string how)
    {
        var w = new PublisherWorld();
        w.Game.Load(SplashScene.Name);
        // Ten frames fall far short of the timeout, so a menu load after the input can only come
        // from the input.
        w.Game.Step(10);
        switch (how)
        {
            case "key": w.Game.Press(Key.Space); break;
            // This case and the pointer one feed the input directly, so a frame has to follow in
            // which the splash can read it.
            case "pad": w.Game.Input.ButtonDown(GamepadButton.South); w.Game.Step(); break;
            default: w.Game.Input.PointerDown(0, new System.Numerics.Vector2(300, 300)); w.Game.Step(); break;
        }
        Assert.True(w.Core.LoadingInBackground || w.Core.ActiveSceneName == "menu");
        Assert.Equal("menu", w.RunUntilScene("menu"));
    }

    [Fact]
    public void The_splash_s_switch_is_its_own()
    {
        var w = new PublisherWorld();
        w.Game.Load(SplashScene.Name);
        w.Message(HostCallbacks.AnquanObject, HostCallbacks.Hei_CallBack, "2");
        Assert.Equal("2", Anquan.Hei);
        // The world's constructor set this to "0", and the answer addressed to the splash's object
        // must leave it so.
        Assert.Equal("0", GUIController.Hei);
        Assert.Contains(w.Game.Log.Lines, l => l.Line == "heiheihei:2");

        w.Game.Load("menu");
        w.Message(HostCallbacks.GUIControllerObject, HostCallbacks.Hei_CallBack, "1");
        // Both messages use the same method name; the object name decides which class takes the
        // value.
        Assert.Equal(("2", "1"), (Anquan.Hei, GUIController.Hei));
    }

    [Fact]
    public void The_game_opens_on_the_splash_and_the_ids_of_its_scenes_stay()
    {
        var catalog = GameScenes.CreateCatalog();
        Assert.Equal(GameScenes.Names, Enumerable.Range(0, GameScenes.Names.Length).Select(i => catalog[i].Name));
        Assert.Equal(0, catalog.IndexOf("menu"));
        Assert.Equal(13, catalog.IndexOf("level_random"));
        Assert.True(catalog.IndexOf(GameScenes.OpeningScene) > 13);

        var dir = Path.Combine(Path.GetTempPath(), "quorvel-splash-" + Guid.NewGuid().ToString("N"));
        try
        {
            // No scene is named, so the program picks its own opening scene, and two frames end
            // the run well before the splash could time out.
            Assert.Equal(0, Quorvel.Desktop.DesktopApp.Run(new[] { "--headless", "--frames", "2", "--data-dir", dir }, TextWriter.Null, TextWriter.Null));
            var log = File.ReadAllText(Path.Combine(dir, "logs", Quorvel.Desktop.FileLogSink.FileName));
            Assert.Contains($"scene {catalog.IndexOf(SplashScene.Name)} '{SplashScene.Name}' loaded", log);
            Assert.DoesNotContain("'menu' loaded", log);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
