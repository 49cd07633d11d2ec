using Quorvel.Engine.Core;
using Quorvel.Engine.Sequences;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Run;

namespace Quorvel.Game.Host;

/// <summary>
/// The splash before the menu: it asks the host for its mode, waits <see cref="Seconds"/> and
/// opens the menu, whether or not the host has answered. Any key, button or click opens the menu
/// at once. Its own switch <see cref="Hei"/> is apart from the interface controller's.
/// </summary>
public sealed class Anquan : Component
{
    /// <summary>Class-wide: the host's answer to "Hei_OnClick" as the splash heard it.</summary>
    public static string Hei { get => RunState.Current.SplashHei; set => RunState.Current.SplashHei = value; }

    public const float Seconds = 2f;

    private bool _leaving;

    protected override void OnSceneStart()
    {
        HostLink.Of(Core).Call(HostMethods.Hei_OnClick);
        StartSequence(Countdown());
    }

    private IEnumerator<Wait?> Countdown()
    {
        yield return Quorvel.Engine.Sequences.Wait.Seconds(Seconds);
        OpenMenu();
    }

    protected override void OnFrame()
    {
        // Skipping waits a frame after the splash appears, so the key that started the game does not count.
        if (Clock.FrameCount > 0 && Core.Input.AnyPressed) OpenMenu();
    }

    private void OpenMenu()
    {
        if (_leaving) return;
        _leaving = true;
        Core.LoadSceneAsync(LevelTable.Of(Core).Menu.SceneName);
    }

    [HostCallback]
    public void Hei_CallBack(string s)
    {
        Hei = s;
        Core.Log.Info("heiheihei:" + s);
    }
}
