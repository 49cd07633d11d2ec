using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Sequences;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Options;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Level.Volcano;

public sealed partial class eruption_new
{
    /// <summary>Seconds of the eruption before the closing view and text.</summary>
    public const float EruptionSeconds = 7f;
    /// <summary>Seconds of the rescue before the closing view, and before the end panel.</summary>
    public const float BoatSeconds = 5f, RescueSeconds = 10f;

    /// <summary>Seconds the closing view of the eruption turns over the island before it holds still.</summary>
    public const float ClosingSeconds = 24f;

    /// <summary>Set when the eruption's closing view and text show.</summary>
    public bool EruptionShown { get; private set; }
    /// <summary>Set once the eruption sequence has run to its end (its last picture holds).</summary>
    public bool EruptionDone { get; private set; }

    /// <summary>
    /// The eruption: the clock has stopped and the eruption camera shows. The controls go, fire
    /// and ash burst from the crater, lava runs down the slopes while the sky darkens to red and
    /// the camera shakes; then the closing view over the island, with the failed run told and the
    /// way back through the pause menu.
    /// </summary>
    private IEnumerator<Wait?> BlowSequence()
    {
        EndTimer2Script?.OffGUIvolcano();
        HoldPlayer();
        lawa?.SetActive(true);
        Stage.Flow(0f);
        Stage.Fire?.Play();
        Stage.Ash?.Play();
        if (Stage.Smoke != null) Stage.Smoke.EmissionRate *= 3f;

        var cam = eruptionCamera?.Transform;
        var from = cam?.Position ?? Vector3.Zero;
        var look = Vector3.Lerp(Stage.IslandCentre, Stage.Crater, 0.75f) + new Vector3(0f, 6f, 0f);
        float start = Clock.Time;
        var shake = new Random(11);
        // Reduced motion keeps the push towards the crater and leaves the shaking out.
        float shaking = Core.Services.Get<Platform.Options.GameOptions>() is { ReduceMotion: true } ? 0f : 1f;
        while (true)
        {
            float t = Clock.Time - start;
            float k = t / EruptionSeconds;
            Stage.Darken(Scene, DirLight, k * 1.4f);
            Stage.Flow(k * 1.15f);
            if (cam != null)
            {
                // A slow push towards the crater, shaking hardest at the first blast.
                float push = (1f - MathF.Pow(1f - MathX.Clamp01(k), 2f)) * 0.3f;
                float jolt = (0.9f * MathF.Exp(-t * 0.6f) + 0.15f) * shaking;
                var wobble = new Vector3(shake.NextSingle() - 0.5f, shake.NextSingle() - 0.5f, shake.NextSingle() - 0.5f) * jolt;
                cam.Position = Vector3.Lerp(from, look, push * 0.35f) + wobble;
                cam.LookAt(look + wobble * 2f);
            }
            if (k >= 1f) break;
            yield return null;
        }

        // The closing view: the island under the fire, the text, the way out.
        var end = TheEndCamera;
        end?.SetActive(true);
        var eruptionView = eruptionCamera?.GetComponent<ViewCamera>();
        // The eruption camera stays shown (the frame keeps showing it), but draws no more.
        if (eruptionView != null) eruptionView.Enabled = false;
        var texts = Texts.Of(Core);
        Stage.ShowEnd(TheEndText, texts.Get("volcano.eruptionTitle"), texts.Get("volcano.eruptionLine"), texts.Format("volcano.eruptionLeave", KeyNames.Of(texts, GameActions.Of(Core).Restart.ShownKey)));
        EruptionShown = true;
        start = Clock.Time;
        while (true)
        {
            float t = Clock.Time - start;
            Stage.FadeEnd(t / 1.5f);
            Stage.Darken(Scene, DirLight, 1.4f);
            Stage.Flow(1f);
            if (end != null)
            {
                float turn = (35f + t * 3f) * Quat.Deg2Rad;
                end.Transform.Position = Stage.IslandCentre + new Vector3(MathF.Sin(turn) * 170f, 75f, MathF.Cos(turn) * 170f);
                end.Transform.LookAt(Vector3.Lerp(Stage.IslandCentre, Stage.Crater, 0.45f));
            }
            if (t >= ClosingSeconds) break;
            yield return null;
        }
        EruptionDone = true;
    }

    /// <summary>
    /// The rescue: the controls and footsteps go, the player's character leaves the jetty for the
    /// boat, which sails out past the waves while the camera watches from the water; then a high
    /// view of the boat leaving the smoking island with the closing text, and the end panel.
    /// </summary>
    private IEnumerator<Wait?> HappyEndSequence()
    {
        EndTimer2Script?.OffGUIvolcano();
        LeftJoyEnd?.SetActive(false);
        audioSourceSteps?.SetActive(false);
        HoldPlayer();
        MazeCharacterOff?.SetActive(false);
        var boat = BoatWithMaze;
        if (boat != null && BoatEmpty != null)
        {
            boat.Transform.Position = BoatEmpty.Transform.Position;
            boat.Transform.Rotation = BoatEmpty.Transform.Rotation;
        }
        BoatEmpty?.SetActive(false);
        boat?.SetActive(true);
        WaterFar?.SetActive(true);
        Stage.Wake?.Play();
        musicSwitcherScript?.WinnerSound();

        var near = HappyEndCamera;
        near?.SetActive(true);
        normalCamera?.SetActive(false);
        var berth = boat?.Transform.Position ?? Vector3.Zero;
        var heading = MathX.SafeNormalize(Stage.BoatHeading);
        var side = new Vector3(heading.Z, 0f, -heading.X);
        float start = Clock.Time;
        bool wide = false;
        while (true)
        {
            float t = Clock.Time - start;
            // Gathering speed out to sea: 0.6 u/s² up to about 9 u/s.
            float run = t < 15f ? 0.3f * t * t : 67.5f + 9f * (t - 15f);
            var at = berth + heading * run;
            if (boat != null)
            {
                boat.Transform.Position = at + new Vector3(0f, 0.12f * MathF.Sin(t * 2.2f), 0f);
                boat.Transform.Rotation = Quat.LookRotation(heading) * Quat.Euler(1.8f * MathF.Sin(t * 1.7f), 0f, 2.5f * MathF.Sin(t * 1.3f));
            }
            if (!wide && near != null)
            {
                // From low on the water ahead and beside the boat, turning to follow it.
                var eye = berth + heading * 14f + side * 9f + new Vector3(0f, 2.4f, 0f);
                near.Transform.Position = Vector3.Lerp(eye, eye + heading * 6f, MathX.Clamp01(t / BoatSeconds));
                near.Transform.LookAt(at + new Vector3(0f, 1.2f, 0f));
            }
            if (!wide && t >= BoatSeconds)
            {
                wide = true;
                near?.SetActive(false);
                TheEndCamera?.SetActive(true);
                var texts = Texts.Of(Core);
                Stage.ShowEnd(TheEndText, texts.Get("volcano.rescueTitle"), texts.Get("volcano.rescueLine"), null);
            }
            if (wide && TheEndCamera != null)
            {
                // Out at sea ahead of the boat, rising and falling back as it comes: the boat in
                // front, the smoking island behind it.
                float w = MathX.Clamp01((t - BoatSeconds) / (RescueSeconds - BoatSeconds));
                var eye = at + heading * (15f + 10f * w) - side * (15f + 8f * w) + new Vector3(0f, 4f + 10f * w, 0f);
                TheEndCamera.Transform.Position = eye;
                TheEndCamera.Transform.LookAt(Vector3.Lerp(at, Stage.Crater, 0.08f + 0.08f * w));
                Stage.FadeEnd((t - BoatSeconds) / 1.5f);
            }
            if (t >= RescueSeconds) break;
            yield return null;
        }
        TheEndText?.SetActive(false);
        EndTimer2Script?.EndLevelPanel();
        // The boat sails on behind the panel.
        start = Clock.Time - RescueSeconds;
        while (TheEndCamera != null && boat != null)
        {
            float t = Clock.Time - start;
            float run = t < 15f ? 0.3f * t * t : 67.5f + 9f * (t - 15f);
            boat.Transform.Position = berth + heading * run + new Vector3(0f, 0.12f * MathF.Sin(t * 2.2f), 0f);
            yield return null;
        }
    }
}
