using System.Numerics;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform;
using Quorvel.Game.Player;

namespace Quorvel.Game.Scenes;

/// <summary>
/// Builds the scene "menu" (id 0): the garden from assets/menu/menu.json with the character
/// standing idle on its podium, the swaying camera, the music switcher, the interface controller
/// and the menu's interface. A broken data file is reported in the log and the menu is built
/// from the defaults, so that the game still opens on a working menu.
/// </summary>
public static class MenuScene
{
    public const string CharacterName = "MenuCharacter";
    public const string MusicName = "musicSwitcher";

    public static SceneEntry Entry(string name) => SceneSetup.Entry(name, Build, () => Prepare(MenuData.DefaultPath));

    /// <summary>
    /// The menu offering just these levels, whatever level files exist (tests pin the layout so),
    /// with the panels <paramref name="panels"/> makes of the game's (by default the game's).
    /// </summary>
    public static SceneEntry Entry(string name, IReadOnlyList<LevelInfo> levels, Func<MenuPanelTable, MenuPanelTable>? panels = null) =>
        SceneSetup.Entry(name, (kit, prepared) => Build(kit, prepared, levels, panels), () => Prepare(MenuData.DefaultPath));

    /// <summary>What the preparation hands to the build: the settings, and the reason for the defaults if the file failed.</summary>
    public sealed record Prepared(MenuData Data, string? Error);

    public static Prepared Prepare(string path)
    {
        Prepared prepared;
        try { prepared = new Prepared(MenuData.Load(path), null); }
        catch (InvalidDataException ex) { prepared = new Prepared(new MenuData(), ex.Message); }
        // The sounds are made on first use: in a background load that is here, off the main thread
        // (after the file, which is read while a start's warm-up is still making them).
        _ = SoundBank.Shared;
        return prepared;
    }

    private static void Build(SceneKit kit, object? prepared) => Build(kit, prepared, null, null);

    private static void Build(SceneKit kit, object? prepared, IReadOnlyList<LevelInfo>? levels, Func<MenuPanelTable, MenuPanelTable>? panels)
    {
        var p = prepared as Prepared ?? Prepare(MenuData.DefaultPath);
        if (p.Error != null) kit.Scene.Core.Log.Error($"menu built from its defaults: {p.Error}");
        Build(kit, p.Data, levels, panels);
    }

    public static MenuInterface Build(SceneKit kit, MenuData data, IReadOnlyList<LevelInfo>? levels = null, Func<MenuPanelTable, MenuPanelTable>? panels = null)
    {
        var scene = kit.Scene;
        var stand = MenuBackdrop.Build(scene, data);

        var holder = scene.CreateEntity(CharacterName);
        holder.Transform.Position = stand;
        holder.Transform.Rotation = Quat.Euler(0f, data.Podium.CharacterTurn, 0f);
        var (model, clips) = CharacterModel.Build(scene, holder.Transform);
        model.AddComponent<animations>();
        // In joystick mode the animation component stays still; the figure idles all the same.
        clips.Play("idle");

        scene.CreateEntity("Version").AddComponent<VersionCorner>();

        var music = scene.CreateEntity(MusicName);
        music.AddComponent<SoundSource>().Channel = SoundChannels.Music;
        music.AddComponent<musicSwitcher>(m => m.UseClips(SoundBank.Shared));

        var cam = data.Camera;
        var camera = scene.CreateEntity("Main Camera");
        camera.Tag = ViewCamera.MainTag;
        camera.AddComponent<ViewCamera>(c => { c.FieldOfView = cam.FieldOfView; c.Far = 300f; });
        var menuCamera = camera.AddComponent<MenuCamera>(c =>
        {
            c.target = stand;
            c.distance = cam.Distance;
            c.height = cam.Height;
            c.lookHeight = cam.LookHeight;
            c.screenX = cam.ScreenX;
            c.swayDegrees = cam.SwayDegrees;
            c.swaySeconds = cam.SwaySeconds;
        });

        scene.CreateEntity(nameof(GPautentication)).AddComponent<GPautentication>();
        var ui = MenuInterface.Build(scene, kit.Gui, levels ?? MenuInterface.OfferedLevels(LevelTable.Of(scene.Core)), panels?.Invoke(kit.Gui.Panels));
        MenuServices.Build(kit);
        PublisherLayer.DressMenu(kit, ui);
        // The character stands right of the panels, whichever is in front.
        menuCamera.besideOf = ui.Area;
        return ui;
    }
}
