using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Progress;

namespace Quorvel.Game.Menu;

/// <summary>
/// The interface controller's sound switch. The "Mute" key carries the state into every later
/// scene and run; <see cref="Button_Mute"/> is the one visible while the sound is off.
/// </summary>
public sealed partial class GUIController
{
    public void Mute_Sound()
    {
        Button_Mute?.SetActive(true);
        Button_UnMute?.SetActive(false);
        PrefKeys.Mute.Set(Prefs);
        Core.Sound.MasterVolume = 0f;
    }

    public void UnMute_Sound()
    {
        Button_Mute?.SetActive(false);
        Button_UnMute?.SetActive(true);
        PrefKeys.Mute.Clear(Prefs);
        // Back to the level the player's master slider stands at.
        Core.Sound.MasterVolume = Platform.Options.GameOptions.Of(Core).MasterVolume / 100f;
    }

    /// <summary>At scene start with the key stored: silence, and in the menu the buttons that say so.</summary>
    public void Mute_Sound_Lvls()
    {
        Core.Sound.MasterVolume = 0f;
        if (!LevelTable.Of(Core).Has(currentLevelID, LevelTrait.Menu)) return;
        Button_Mute?.SetActive(true);
        Button_UnMute?.SetActive(false);
    }
}
