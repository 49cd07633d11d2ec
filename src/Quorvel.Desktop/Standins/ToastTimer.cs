using Quorvel.Engine.Core;

namespace Quorvel.Desktop.Standins;

/// <summary>Hides its notice when the notice's time is up, in real time.</summary>
internal sealed class ToastTimer : Component
{
    private double _until;

    public void ShowFor(float seconds) => _until = Clock.RealTime + seconds;

    protected override void OnFrame()
    {
        if (Clock.RealTime >= _until) Entity.SetActive(false);
    }
}
