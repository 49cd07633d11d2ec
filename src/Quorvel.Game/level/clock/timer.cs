using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Sequences;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Platform.Options;

#pragma warning disable CS8981 // the level clock keeps the game's own lower-case name
namespace Quorvel.Game.Level.Clock;

/// <summary>
/// The level clock. It starts when a body enters its trigger volume on the start line (in the
/// random maze half a second after the scene opens) and runs until the level end disables it.
/// In the volcano level it shows a ten-minute countdown and raises the eruption at zero.
/// </summary>
public sealed class timer : Component, IRestartable
{
    /// <summary>The text at which the volcano countdown arms its end test.</summary>
    public const string ArmText = "0:07:55";

    /// <summary>The clock text; kept as characters, and made a string only when read.</summary>
    public string textTime
    {
        get => _textString ??= new string(_text, 0, _textLength);
        set
        {
            _textString = value ?? "";
            _textLength = Math.Min(_textString.Length, _text.Length);
            _textString.AsSpan(0, _textLength).CopyTo(_text);
        }
    }

    public float startTime;
    public bool timerStart;
    public float guiTime;
    public int guiTimeGP;
    public bool eruption;
    public bool eruptionStop;
    public bool timerIsOngoing;
    public string LevelName2 = "";
    public int hours;
    public int minutes;
    public int seconds;
    public UiText? TimerTextUI;
    /// <summary>Beside the clock text: the hundredths of the time it shows (".80"), while <see cref="ShowHundredths"/>; may be unset.</summary>
    public UiText? HundredthsUI;
    /// <summary>Whether <see cref="HundredthsUI"/> shows; the settings switch it.</summary>
    public bool ShowHundredths = true;

    private bool _volcano;
    private GameOptions? _options;
    private readonly char[] _text = new char[24];
    private int _textLength;
    private string? _textString = "";
    // The parts the current text was made from: the text is formed again only when they change.
    private int _textHours = -1;
    private int _textMinutes = -1;
    private int _textSeconds = -1;
    // The milliseconds the parts were computed from, and those of the text made from them: the
    // hundredths shown are those of the same moment as the clock text beside them.
    private long _partsMs;
    private long _textMs;
    private readonly char[] _fraction = new char[8];

    protected override void OnSceneStart()
    {
        _options = Core.Services.Get<GameOptions>();
        eruptionStop = true;
        LevelName2 = Scene.Name;
        var level = LevelTable.Of(Core).ByScene(LevelName2);
        _volcano = level?.HasCountdown == true;
        if (level?.IsRandomMaze == true) StartSequence(StartTimerForRandom());
    }

    /// <summary>Back to a clock that has not started, as the scene opened; the random maze's starts again after its half second.</summary>
    public void Restart()
    {
        StopAllSequences();
        startTime = Clock.Time;
        timerStart = false;
        guiTime = 0f;
        guiTimeGP = 0;
        eruption = false;
        eruptionStop = true;
        timerIsOngoing = false;
        hours = minutes = seconds = 0;
        textTime = "";
        _textHours = _textMinutes = _textSeconds = -1;
        _partsMs = _textMs = 0;
        TimerTextUI?.SetText(default);
        HundredthsUI?.SetText(default);
        if (LevelCatalog.ByScene(Scene.Name)?.IsRandomMaze == true) StartSequence(StartTimerForRandom());
    }

    /// <summary>The random maze has no start line: its clock starts 0.5 s of game time after the scene opens.</summary>
    public IEnumerator<Wait?> StartTimerForRandom()
    {
        yield return Wait.Seconds(0.5f);
        timerStart = true;
    }

    protected override void OnVolumeEnter(Shape other) => timerStart = true;

    protected override void OnFrame()
    {
        float now = Clock.Time;
        // The text shown is the one made in the previous frame.
        if (TimerTextUI != null) TimerTextUI.SetText(Text);
        ShowFraction();
        if (!timerStart) startTime = now;
        guiTime = now - startTime;
        guiTimeGP = (int)MathF.Floor(guiTime * 1000f);
        // The countdown's seconds read 60 for a frame that lands on a whole minute (60 − 0): the
        // clock shows them as 00, as a clock does; the parts themselves stay as computed.
        FormText(hours, minutes, seconds == 60 ? 0 : seconds);
        _textMs = _partsMs;

        if (!_volcano)
        {
            hours = (int)(guiTime / 3600f);
            minutes = (int)(guiTime / 60f);
            seconds = (int)(guiTime % 60f);
            _partsMs = guiTimeGP;
        }
        else if (timerStart)
        {
            hours = (int)(guiTime / 3600f);
            minutes = (int)(10f - guiTime / 60f);
            seconds = (int)(60f - guiTime % 60f);
            // The countdown's hundredths are those of the time left.
            _partsMs = Math.Max(0L, CountdownMilliseconds - guiTimeGP);
        }

        if (Text.SequenceEqual(ArmText)) timerIsOngoing = true;
        else if (!timerIsOngoing) return;

        if (eruptionStop && _volcano && Text.SequenceEqual(ClockText.Zero))
        {
            eruptionStop = false;
            eruption = true;
            timerStart = false;
            _partsMs = 0;
        }
    }

    /// <summary>The volcano's countdown: ten minutes.</summary>
    public const long CountdownMilliseconds = 600_000;

    private void ShowFraction()
    {
        if (HundredthsUI == null) return;
        _options ??= Core.Services.Get<GameOptions>();
        if (_options != null) ShowHundredths = _options.ClockHundredths;
        var entity = HundredthsUI.Entity;
        if (entity.ActiveSelf != ShowHundredths) entity.SetActive(ShowHundredths);
        if (!ShowHundredths) return;
        // Nothing beside a clock that shows nothing yet.
        int length = _textLength == 0 ? 0 : ClockText.Fraction(_textMs, _fraction);
        if (!HundredthsUI.Chars.SequenceEqual(_fraction.AsSpan(0, length))) HundredthsUI.SetText(_fraction.AsSpan(0, length));
    }

    private ReadOnlySpan<char> Text => _text.AsSpan(0, _textLength);

    /// <summary>Forms the clock text in place when its parts changed: no string per second.</summary>
    private void FormText(int h, int m, int s)
    {
        if (h == _textHours && m == _textMinutes && s == _textSeconds && _textLength > 0) return;
        _textHours = h;
        _textMinutes = m;
        _textSeconds = s;
        _textLength = ClockText.Format(h, m, s, _text);
        _textString = null;
    }
}
