using System.Numerics;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform;
using Quorvel.Game.Platform.Joysticks;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Options;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Player;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The player set-up that every level scene shares: the character with both movement
/// controllers, its visible model and the camera follow point, a camera per control mode, and
/// the on-screen controls, the figure's animations and the scene's music switcher. Both modes are built; the level's control set-up picks one when the
/// scene starts. Build it while the scene is being built (or inside <see cref="Scene.Batch"/>).
/// </summary>
public sealed class PlayerRig
{
    public const string PlayerName = "Player";
    public const string PlayerTag = "Player";

    /// <summary>Where the joystick-mode camera rides, in the character's frame, and how it looks down.</summary>
    public static readonly Vector3 FollowPointOffset = new(0f, 9f, -5f);
    public const float JoystickCameraPitch = 58f;
    /// <summary>
    /// Both controllers add the full gravity once more on top of the fall speed in every step, so
    /// a jump needs well over 9.81 to leave the ground: 15 lifts the character about 1.4 units.
    /// </summary>
    public const float JumpSpeed = 15f;

    /// <summary>The rig's root: it stands at the spawn point and carries the spawn heading.</summary>
    public Entity Root { get; private init; } = null!;
    public Entity Player { get; private init; } = null!;
    public CharacterMover Mover { get; private init; } = null!;
    public UltimateController Ultimate { get; private init; } = null!;
    public CameraRelativeControl SwipeControl { get; private init; } = null!;
    public SwipeManager SwipeInput { get; private init; } = null!;
    /// <summary>The visible character (the controller's model object).</summary>
    public Entity Model { get; private init; } = null!;
    /// <summary>The figure's clip player ("idle", "running", "jump", "run").</summary>
    public ClipPlayer Clips { get; private init; } = null!;
    /// <summary>The joystick-mode animation, switched by the control set-up.</summary>
    public animationsMaze JoystickAnimation { get; private init; } = null!;
    public musicSwitcher Music { get; private init; } = null!;
    /// <summary>Carries the swipe-mode footstep source; the level end hides it.</summary>
    public Entity Footsteps { get; private init; } = null!;
    /// <summary>The joystick-mode camera's follow point, a child of the character.</summary>
    public Entity FollowPoint { get; private init; } = null!;
    public Entity JoystickCamera { get; private init; } = null!;
    public SmoothFollowPellith JoystickFollower { get; private init; } = null!;
    public Entity SwipeCamera { get; private init; } = null!;
    public SmoothFollowWithCameraBumper SwipeFollower { get; private init; } = null!;
    /// <summary>A simpler swipe-mode follower on the swipe camera, off unless a scene turns it on.</summary>
    public SmoothFollow SimpleFollower { get; private init; } = null!;
    /// <summary>The on-screen joystick with the turn button: shown in joystick mode only.</summary>
    public Entity OnScreenJoystickObj { get; private init; } = null!;
    public OnScreenJoystick Joystick { get; private init; } = null!;
    /// <summary>Keeps the stick and the on-screen buttons faint until a pointer or a touch uses them.</summary>
    public FaintControls Faint { get; private init; } = null!;
    public Entity JumpJoy { get; private init; } = null!;
    public Entity JumpSwipe { get; private init; } = null!;
    public Entity TurnButton { get; private init; } = null!;
    public Autoplayer? Autoplay { get; private init; }

    /// <summary>
    /// Builds the rig at <paramref name="spawn"/>, facing <paramref name="yawDegrees"/>. The
    /// on-screen controls go under <paramref name="controlsParent"/> (the level's on-screen
    /// interface) or, without one, on a canvas of their own.
    /// </summary>
    public static PlayerRig Build(Scene scene, Vector3 spawn, float yawDegrees, Transform? controlsParent = null)
    {
        var root = scene.CreateEntity("PlayerRig");
        root.Transform.Position = spawn;
        root.Transform.Rotation = Quat.Euler(0f, yawDegrees, 0f);

        var player = scene.CreateEntity(PlayerName, root.Transform);
        player.Tag = PlayerTag;
        var mover = player.AddComponent<CharacterMover>();
        var voice = player.AddComponent<SoundSource>();
        // The swipe-mode footsteps have an entity of their own: the level end hides it to silence them.
        var footsteps = scene.CreateEntity("footsteps", player.Transform);
        var feet = footsteps.AddComponent<SoundSource>();
        var bank = SoundBank.Shared;

        var model = scene.CreateEntity("mazeChar", player.Transform);
        var (figure, clips) = CharacterModel.Build(scene, model.Transform);
        // The character shows as an outline where a wall stands between it and the camera.
        var pieces = new List<MeshDrawer>();
        figure.GetComponentsInChildren(pieces, includeInactive: true);
        foreach (var piece in pieces) piece.Silhouette = true;

        var followPoint = scene.CreateEntity("cameraDummy", player.Transform);
        followPoint.Transform.LocalPosition = FollowPointOffset;

        // Joystick mode: a camera that slides after the follow point and never turns by itself.
        var joyCam = scene.CreateEntity("Main Camera", root.Transform);
        joyCam.Tag = ViewCamera.MainTag;
        joyCam.Transform.LocalPosition = FollowPointOffset;
        joyCam.Transform.LocalRotation = Quat.Euler(JoystickCameraPitch, 0f, 0f);
        var joyView = joyCam.AddComponent<ViewCamera>();
        var pellith = joyCam.AddComponent<SmoothFollowPellith>(f => f.target = followPoint);

        // Swipe mode: a camera behind the character that rides with it.
        var swipeCam = scene.CreateEntity("Swipe Camera", root.Transform);
        swipeCam.Tag = ViewCamera.MainTag;
        swipeCam.Transform.LocalPosition = new Vector3(0f, 3.2f, -4.8f);
        swipeCam.Transform.LocalRotation = Quat.Euler(15f, 0f, 0f);
        var swipeView = swipeCam.AddComponent<ViewCamera>();
        var bumper = swipeCam.AddComponent<SmoothFollowWithCameraBumper>(f =>
        {
            f.target = player;
            f.distance = 4.8f;
            f.height = 3.2f;
            // A look point ahead of the character shows more of the way in front.
            f.targetLookAtOffset = new Vector3(0f, 1f, 3f);
            f.bumperRayOffset = new Vector3(0f, 1.3f, 0f);
            f.bumperDistanceCheck = 4.8f;
            f.bumperCameraHeight = 1.4f;
        });
        var simple = swipeCam.AddComponent<SmoothFollow>(f => f.target = player);
        simple.Enabled = false;
        // Until the control set-up says otherwise, the swipe camera is the one shown.
        pellith.Enabled = false;
        joyCam.AddComponent<FollowerCameraSwitch>(s => { s.view = joyView; s.followers = new Component[] { pellith }; });
        swipeCam.AddComponent<FollowerCameraSwitch>(s => { s.view = swipeView; s.followers = new Component[] { bumper, simple }; });

        var ultimate = player.AddComponent<UltimateController>(u =>
        {
            u.jumpSpeed = JumpSpeed;
            u._audiosourceJoy = voice;
            u.footsteps_joy = bank.FootstepsGrass;
            u.jump_joy = bank.Jump;
            u.playerObject = player;
            u.mazeCharObject = model;
            u.cameraDummyObj = followPoint;
        });
        var swipeInput = player.AddComponent<SwipeManager>();
        var swipeControl = player.AddComponent<CameraRelativeControl>(c =>
        {
            c.SwipeManagerScript = swipeInput;
            c.jumpSpeed = JumpSpeed;
        });
        player.AddComponent<KeyboardSwipes>(k => k.swipeManager = swipeInput);

        // The figure's clips: from the joystick controller's messages, or by watching the swipe controller.
        var joystickClips = figure.AddComponent<animationsMaze>(a => a.CRC = ultimate);
        figure.AddComponent<animations>(a => a.JoyRightScript = swipeControl);

        // The scene's music and cues, and the swipe-mode footsteps and jump sound.
        var music = scene.CreateEntity("musicSwitcher", root.Transform);
        music.AddComponent<SoundSource>().Channel = SoundChannels.Music;
        var switcher = music.AddComponent<musicSwitcher>(m =>
        {
            m.UseClips(bank);
            m.mainAudioSource = voice;
            m.FootstepsAudioSource = feet;
            m.PlayerRelativeControlScript = swipeControl;
            m.SwipeManagerScript = swipeInput;
        });
        feet.Loop = true;

        var controls = controlsParent;
        if (controls == null)
        {
            var canvas = scene.CreateEntity("Player Controls");
            canvas.AddComponent<UiCanvas>(c => c.SortOrder = 1);
            controls = canvas.Transform;
        }

        var joystickGroup = scene.CreateEntity("OnScreenJoystick", controls);
        joystickGroup.AddComponent<UiElement>().Stretch();
        var stick = TouchStick.Build<OnScreenJoystick>(scene, joystickGroup.Transform, OnScreenJoystick.Movement,
            new Vector2(0f, 1f), new Vector2(48f, -278f), 230f);
        var texts = Texts.Of(scene.Core);
        var actions = GameActions.Of(scene.Core);
        var turn = Widgets.GlassButton(scene, joystickGroup.Transform, "Turn_Btn", texts.Get("player.turn"), new Vector2(-196f, -336f), new Vector2(140f, 76f),
            ultimate.Turn180degreeButtonIE, actions.Turn);
        var jumpJoy = Widgets.GlassButton(scene, controls, "Jump_Joy", texts.Get("player.jump"), new Vector2(-214f, -220f), new Vector2(164f, 164f),
            ultimate.MoveJump, actions.Jump);
        var jumpSwipe = Widgets.GlassButton(scene, controls, "Jump_Swipe", texts.Get("player.jump"), new Vector2(-214f, -220f), new Vector2(164f, 164f),
            swipeControl.JumpJS, actions.Jump);
        var faint = root.AddComponent<FaintControls>();
        faint.Add(stick);
        faint.Add(turn);
        faint.Add(jumpJoy);
        faint.Add(jumpSwipe);

        Autoplayer? autoplay = null;
        if (scene.Core.Services.Get<AutoplayRequest>() != null)
        {
            autoplay = root.AddComponent<Autoplayer>(a =>
            {
                a.player = player;
                a.joystickController = ultimate;
                a.swipeControl = swipeControl;
            });
        }

        var rig = new PlayerRig
        {
            Root = root,
            Player = player,
            Mover = mover,
            Ultimate = ultimate,
            SwipeControl = swipeControl,
            SwipeInput = swipeInput,
            Model = model,
            Clips = clips,
            JoystickAnimation = joystickClips,
            Music = switcher,
            Footsteps = footsteps,
            FollowPoint = followPoint,
            JoystickCamera = joyCam,
            JoystickFollower = pellith,
            SwipeCamera = swipeCam,
            SwipeFollower = bumper,
            SimpleFollower = simple,
            OnScreenJoystickObj = joystickGroup,
            Joystick = stick,
            JumpJoy = jumpJoy.Entity,
            JumpSwipe = jumpSwipe.Entity,
            TurnButton = turn.Entity,
            Autoplay = autoplay,
            Faint = faint,
        };
        // Once the whole scene exists, the rig finds the level's end and interface controller.
        root.AddComponent<PlayerRigLinker>(l => l.rig = rig);
        return rig;
    }

    /// <summary>Hands the interface controller what its control set-up switches on and off.</summary>
    public void WireInto(GUIController gui)
    {
        gui.OnScreenJoystick_Obj = OnScreenJoystickObj;
        gui._SwipeManager = SwipeInput;
        gui._UltimateController = Ultimate;
        gui.Jump_Joy = JumpJoy;
        gui.Jump_Swipe = JumpSwipe;
        gui._SmoothFollowWithCameraBumper = SwipeFollower;
        gui._SmoothFollowPellith = JoystickFollower;
        gui._animationsMaze = JoystickAnimation;
    }
}
