using System.Diagnostics;
using System.Text;
using Quorvel.Desktop.Standins;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Engine.Web;
using Quorvel.Game;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Options;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Scenes;
using Quorvel.Game.Host;
using Quorvel.Game.Platform;
using Quorvel.Game.Services;
using Quorvel.Game.Services.Analytics;

namespace Quorvel.Desktop;

/// <summary>
/// The desktop program: reads the options, sets up the core with its services, log and trace,
/// then runs the frame loop in a window (or headless) until the game quits.
/// </summary>
public sealed class DesktopApp
{
    public const double HeadlessDelta = 1.0 / 60.0;

    private readonly LaunchOptions _options;
    private readonly TextWriter _output;
    private readonly TextWriter _errors;
    private ReplayRunner? _replay;

    private DesktopApp(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        _options = options;
        _output = output;
        _errors = errors;
    }

    /// <summary>Runs the program; returns its exit code (2 for a bad command line).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        LaunchOptions options;
        try { options = OptionParser.Parse(args); }
        catch (OptionException ex) { return Usage(errors, ex.Message); }
        if (options.Help)
        {
            output.Write(OptionParser.HelpText());
            return 0;
        }
        if (options.Version)
        {
            output.WriteLine($"Quorvel {GameVersion.Text}");
            return 0;
        }
        if (options.FontCache != null)
        {
            // For the release script: the glyphs a package ships, so that its first start need not render them.
            if (FontGlyphs.WriteCache(Directory.Exists(AssetsFolder) ? AssetsFolder : null, options.FontCache)) return 0;
            errors.WriteLine($"Quorvel: cannot render the font's glyphs into '{options.FontCache}'");
            return 1;
        }
        if (options.Import != null) return Import(options, output, errors);
        return new DesktopApp(options, output, errors).RunGame();
    }

    /// <summary>Exit code of an import that was refused: nothing was written.</summary>
    public const int ImportRefusedExitCode = 2;

    /// <summary><c>--import</c>: checks the file (and the author's run, played again in a core of its own) and writes it into the levels folder.</summary>
    private static int Import(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        string dataDir;
        try { dataDir = Path.GetFullPath(options.DataDir ?? DataFolders.Default()); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or IOException)
        {
            errors.WriteLine($"Quorvel: cannot use the data folder '{options.DataDir}': {ex.Message}");
            return ImportRefusedExitCode;
        }
        var result = new Game.Editor.UserLevels(dataDir).Import(options.Import!, run => Game.InProcessRunVerifier.Check(run));
        if (!result.Imported)
        {
            errors.WriteLine($"Quorvel: not imported: {result.Message}");
            return ImportRefusedExitCode;
        }
        output.WriteLine(result.Message);
        return 0;
    }

    private static int Usage(TextWriter errors, string message)
    {
        errors.WriteLine($"Quorvel: {message}");
        errors.WriteLine("Run with --help for the list of options.");
        return OptionParser.UsageExitCode;
    }

    /// <summary>The folder beside the program that holds fonts, scene data and default settings.</summary>
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    // Set in the copy that checks a best run: it lives and ends with the game that started it.
    private IDisposable? _checkingCopy;

    private int RunGame()
    {
        if (_options.Replay != null && _options.Headless && Environment.GetEnvironmentVariable(ProcessRunVerifier.CheckingCopyVariable) == "1")
            _checkingCopy = ProcessRunVerifier.EndWithTheGame();
        try { return RunGameAs(); }
        finally { _checkingCopy?.Dispose(); }
    }

    private int RunGameAs()
    {
        // The language file's check needs the keys the code asks for: they are read while the start goes on.
        GameBoot.WarmUpTexts();
        var catalog = GameScenes.CreateCatalog();
        // Without --scene the game opens on its splash, which leads to the menu.
        int sceneId = catalog.IndexOf(GameScenes.OpeningScene);
        if (_options.Scene != null)
        {
            if (catalog.Resolve(_options.Scene) is not int id)
                return Usage(_errors, $"--scene: there is no scene '{_options.Scene}'; the scenes are {string.Join(", ", catalog.Names)} (or their ids 0 to {catalog.Count - 1})");
            sceneId = id;
        }
        if (_options.Record is { } record && InputFile.KindOf(record) is FileKind.Folder or FileKind.Device)
        {
            // A device or a folder there is left as it is: the run could never be written to it.
            _errors.WriteLine($"Quorvel: --record: '{Quote.Cut(record, 200)}' is not a regular file; a replay cannot be written there");
            return RecordFailedExitCode;
        }
        if (_options.Replay != null)
        {
            try { _replay = ReplayLaunch.Open(_options.Replay, catalog); }
            catch (ReplayFormatException ex)
            {
                // A file that cannot be played is said in one line.
                _errors.WriteLine($"Quorvel: --replay: {ex.Message}");
                return OptionParser.UsageExitCode;
            }
            // Swipes are read against the screen: the window opens at the recorded size.
            var recorded = _replay.Run.Header;
            if (recorded.ScreenWidth >= OptionParser.MinSide && recorded.ScreenHeight >= OptionParser.MinSide)
                (_options.Width, _options.Height) = (recorded.ScreenWidth, recorded.ScreenHeight);
        }

        string dataDir;
        string? wanted = _options.DataDir;
        try
        {
            wanted ??= DataFolders.Default();
            dataDir = Path.GetFullPath(wanted);
            // The game fills its folder with files of its own and moves some aside: never a whole disk.
            if (Path.GetPathRoot(dataDir) == dataDir)
            {
                _errors.WriteLine($"Quorvel: --data-dir: '{dataDir}' is the top of a file system; give the game a folder of its own");
                return OptionParser.UsageExitCode;
            }
            if (InputFile.KindOf(dataDir, followLinks: true) is FileKind.Regular or FileKind.Device)
                throw new IOException("it is a file, not a folder");
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            _errors.WriteLine($"Quorvel: cannot use the data folder {(wanted == null ? "(there is none)" : $"'{wanted}'")}: {ex.Message}; give one with --data-dir DIR");
            return 1;
        }

        var core = new EngineCore(catalog);
        var console = new ConsoleLogSink(_errors);
        using var fileLog = OpenLog(Path.Combine(dataDir, "logs"), console);
        if (fileLog != null) core.Log.AddSink(fileLog);
        core.Log.AddSink(console);
        StreamWriter? trace = null;
        try
        {
            if (_options.Trace != null)
            {
                try
                {
                    trace = new StreamWriter(_options.Trace, append: false, new UTF8Encoding(false)) { AutoFlush = true };
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    _errors.WriteLine($"Quorvel: cannot write the trace file '{_options.Trace}': {ex.Message}");
                    return 1;
                }
                core.Trace.AttachWriter(trace, console.Notice);
            }
            core.Log.Info($"Quorvel {GameVersion.Text} starting: data folder '{dataDir}', {(_options.Headless ? "headless" : $"window {_options.Width}x{_options.Height}")}");
            var platform = new DesktopPlatform(core, dataDir);
            var services = new List<IDisposable>();
            // A copy started while another still writes the log leaves the other's single-writer files alone.
            bool anotherCopy = fileLog != null && Path.GetFileName(fileLog.CurrentPath) != FileLogSink.FileName;
            // What the launch asks of the game; the game puts each where it goes.
            var launch = new LaunchSettings
            {
                Language = _options.Language,
                SystemLocale = SystemLocale(),
                Joystick = _options.Controls,
                Autoplay = _options.Autoplay,
                QuitWhenFinished = _options.Headless,
                CountdownSeconds = _options.Countdown,
                Difficulty = _options.Difficulty,
                Seed = _options.Seed,
                DataFolder = dataDir,
                RecordPath = _options.Record,
                Replaying = _options.Replay != null,
                PlayFile = _options.Play,
                EditFile = _options.Edit,
            };
            // A window opens while the services are installed and its first scene is built beside it.
            int? Boot() => BootGame(core, platform, catalog, dataDir, launch, anotherCopy, services, ref sceneId);
            // The scene to open, once the boot has chosen it (a player's own level, the editor).
            int Opening() => sceneId;
            using var signals = new QuitSignals(core, ignore: _checkingCopy != null);
            try
            {
                int code = _options.Headless ? (Boot() ?? RunHeadless(core, sceneId)) : RunWindow(core, platform, sceneId, dataDir, Boot, Opening);
                if (signals.Received != null) core.Log.Info($"quit on {signals.Received}");
                return code;
            }
            catch (Exception ex)
            {
                core.Log.Error($"the game stopped: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                return 1;
            }
            finally
            {
                // A screenshot taken just before quitting still reaches the disk.
                if (Game.Services.takeScreenshot.Of(core) is { } shots && !shots.WaitForWrites(TimeSpan.FromSeconds(10)))
                    core.Log.Warning("screenshot: the last capture was still being written when the game ended");
                foreach (var s in services) s.Dispose();
            }
        }
        finally
        {
            core.Log.Info("Quorvel ended");
            core.Trace.Flush();
            try { trace?.Dispose(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* told once already, or nothing was lost */ }
        }
    }

    /// <summary>
    /// Installs the engine's and the game's services into <paramref name="services"/> and applies the
    /// launch: the settings, the player's own level (which may change <paramref name="sceneId"/>), the
    /// speed, the sound file. Null when the game can run, else the exit code, with the reason said.
    /// </summary>
    private int? BootGame(EngineCore core, DesktopPlatform platform, SceneCatalog catalog, string dataDir, LaunchSettings launch, bool anotherCopy, List<IDisposable> services, ref int sceneId)
    {
        string? settingsProblem;
        try { services.AddRange(InstallServices(core, platform, dataDir, launch, anotherCopy, out settingsProblem)); }
        catch (Exception ex) when (ex is SettingsException or TextsException)
        {
            core.Log.Error(ex.Message);
            return 1;
        }
        launch.ApplyTo(core);
        if (settingsProblem != null && core.Services.Get<IToaster>() is { } toaster)
            core.Post(() => toaster.Show(Texts.Of(core).Get("notice.settingsIgnored"), Quote.Cut(settingsProblem, 160)));
        if (ChooseOwnLevel(core, catalog, launch) is int own)
        {
            if (own < 0) return OptionParser.UsageExitCode;
            sceneId = own;
        }
        if (_options.Speed is float speed) core.Clock.Speed = speed;
        if (_options.AudioOut != null)
        {
            WavFileSink audioOut;
            try { audioOut = new WavFileSink(_options.AudioOut); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _errors.WriteLine($"Quorvel: cannot write the sound file '{_options.AudioOut}': {ex.Message}");
                return 1;
            }
            core.Sound.AddSink(audioOut);
            services.Insert(0, audioOut);
        }
        return null;
    }

    /// <summary>
    /// <c>--play</c> and <c>--edit</c>: the scene of a player's level, or the editor, set up on the
    /// file; −1 (and the reason said) for a file that cannot be used; null when neither was given.
    /// </summary>
    private int? ChooseOwnLevel(EngineCore core, SceneCatalog catalog, LaunchSettings launch)
    {
        try { return launch.OwnLevelScene(core) is { } scene ? catalog.IndexOf(scene) : null; }
        catch (LevelFileException ex)
        {
            _errors.WriteLine($"Quorvel: {(_options.Play != null ? "--play" : "--edit")}: {ex.Message}");
            return -1;
        }
    }

    /// <summary>The log file in <paramref name="folder"/>; null when it cannot be made, and the console says so once.</summary>
    private static FileLogSink? OpenLog(string folder, ConsoleLogSink console)
    {
        void FallBack(string why)
        {
            console.Everything = true;
            console.Notice(why);
        }
        try { return new FileLogSink(folder, onFailure: FallBack); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            FallBack($"cannot write the log in '{folder}' ({ex.Message}); the log goes to the console only");
            return null;
        }
    }

    /// <summary>The engine's services, then the game's own. Returns what must be closed at exit, last opened first.</summary>
    /// <summary>The system's language as its environment names it (the first of LANGUAGE, LC_ALL, LC_MESSAGES, LANG that is set); null for none.</summary>
    private static string? SystemLocale()
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } value) return value;
        return null;
    }

    private static List<IDisposable> InstallServices(EngineCore core, DesktopPlatform platform, string dataDir, LaunchSettings launch, bool anotherCopy, out string? settingsProblem)
    {
        settingsProblem = null;
        GameSettings settings;
        try { settings = SettingsLoader.Load(AssetsFolder, dataDir); }
        catch (SettingsException ex) when (File.Exists(Path.Combine(dataDir, SettingsLoader.FileName)))
        {
            // The player's own overrides are at fault: the game starts with its defaults and says so.
            // (Defaults that do not read stop the start, as before.)
            settings = SettingsLoader.Load(AssetsFolder, null);
            settingsProblem = ex.Message;
            core.Log.Error($"{ex.Message}; the game starts with the default settings (mend or remove {Path.Combine(dataDir, SettingsLoader.FileName)})");
        }
        launch.OpenPlayerSettings(core, dataDir, Path.Combine(AssetsFolder, "lang"));
        var owned = new List<IDisposable>();
        core.Services.Set<IPlatform>(platform);
        core.Services.Set(settings);
        var prefs = PrefStore.Open(dataDir, core.Log, core.Trace, GameBoot.PrefRules());
        owned.Add(prefs);
        core.Services.Set(prefs);
        var web = new WebAccess(core);
        owned.Insert(0, web);
        core.Services.Set(web);
        if (settings.AnalyticsHost.Length > 0)
        {
            var hits = new HitSender(core.Log);
            owned.Insert(0, hits);
            core.Services.Set(hits);
        }
        core.Services.Set<IHostBridge>(new DesktopHost(core, settings));
        core.Services.Set<IRewardedVideo>(new DesktopRewardedVideo(core, settings));
        core.Services.Set<IToaster>(new DesktopToaster(core));
        core.Services.Set<IShareSheet>(new DesktopShareSheet(core, platform));
        // Its file has one writer: a second copy of the game on the same folder leaves it alone.
        var games = new LocalGamesService(core, settings, dataDir, new GamesScreens(core), saves: prefs.IsPersistent && !anotherCopy);
        owned.Insert(0, games);
        core.Services.Set<IGamesService>(games);
        core.Services.Set(games);
        // The records server only when one is set: otherwise nothing of this leaves the computer.
        // A second copy of the game on the same folder leaves the queue to the first.
        if (settings.RecordsServer.Length > 0 && prefs.IsPersistent)
        {
            var records = new Game.Services.Records.RecordsService(core, settings.RecordsServer, dataDir, () => games.PlayerName);
            owned.Insert(0, records);
            core.Services.Set<IRecordsService>(records);
        }
        GameBoot.Install(core);
        return owned;
    }

    /// <summary>Exit code of a headless autoplay run that could not finish its level.</summary>
    public const int AutoplayFailedExitCode = 3;
    /// <summary>Exit code of a headless run whose <c>--record</c> replay could not be written.</summary>
    public const int RecordFailedExitCode = 4;
    /// <summary>Game time a headless autoplay run may take in one scene before it gives up.</summary>
    public const double AutoplayLimitSeconds = 600;
    /// <summary>Game time after a scene has loaded within which the built-in player must have started to play it.</summary>
    public const double AutoplayStartSeconds = 3;

    private int RunHeadless(EngineCore core, int sceneId)
    {
        if (_replay != null) return ReplayHeadless(core, _replay);
        core.LoadScene(sceneId);
        bool autoplay = _options.Autoplay;
        int frames = 0;
        int sceneFrames = 0;
        var scene = core.Scene;
        while (!core.QuitRequested && (_options.Frames is not int n || frames < n))
        {
            core.Step(HeadlessDelta);
            frames++;
            if (!autoplay) continue;
            if (core.Scene != scene)
            {
                scene = core.Scene;
                sceneFrames = 0;
            }
            sceneFrames++;
            double seconds = sceneFrames * HeadlessDelta;
            string? failure = null;
            if (LaunchSettings.AutoplayScene(core) != scene.Name && seconds >= AutoplayStartSeconds)
                failure = $"autoplay: there is no level to finish in scene '{scene.Name}'";
            else if (seconds >= AutoplayLimitSeconds)
                failure = $"autoplay: scene '{scene.Name}' is not finished after {AutoplayLimitSeconds:0} s of game time";
            if (failure != null)
            {
                core.Log.Error(failure);
                core.Log.Info($"headless run ended after {frames} frames");
                return AutoplayFailedExitCode;
            }
        }
        FinishChecks(core);
        core.Log.Info($"headless run ended after {frames} frames");
        // The run asked for a replay file and did not get one: a script must not take that for success.
        return GameRun.RecordFailed(core) ? RecordFailedExitCode : 0;
    }

    /// <summary>A best run being checked for its ghost gets a few seconds to finish before the program ends.</summary>
    private static void FinishChecks(EngineCore core) => GameRun.FinishChecks(core, TimeSpan.FromSeconds(15));

    /// <summary>Re-runs the replay as fast as it goes; the last line printed says how it ended.</summary>
    private int ReplayHeadless(EngineCore core, ReplayRunner replay)
    {
        replay.Start(core);
        var check = replay.RunToEnd(core);
        core.Log.Info($"replay: {check.Message}");
        if (_options.GhostOut != null)
        {
            try { GameRun.WriteLastGhost(core, _options.GhostOut); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                core.Log.Error($"cannot write the ghost to '{_options.GhostOut}': {ex.Message}");
                check = check with { Valid = false, Message = check.Message + " (the ghost could not be written)" };
            }
        }
        _output.WriteLine(ReplayRunner.ResultLine(replay.Run.Header.SceneName, check));
        return check.Valid ? 0 : ReplayLaunch.NotValidExitCode;
    }

    /// <summary>A replay in the window's theatre, started from its first frame.</summary>
    private static TheatreView OpenTheatre(EngineCore core, GameWindow window, ReplayRun run)
    {
        var header = run.Header;
        if (header.ScreenWidth != core.Screen.Width || header.ScreenHeight != core.Screen.Height)
            core.Log.Warning($"replay: recorded in a {header.ScreenWidth}x{header.ScreenHeight} window, shown in {core.Screen.Width}x{core.Screen.Height}; swipes may not play the same");
        var watch = new ReplayTheatre(core, run);
        watch.Start();
        core.Log.Info($"replay theatre: opened {header.SceneName} ({run.FrameCount} frames)");
        return new TheatreView(core, watch, window);
    }

    /// <param name="boot">Installs the services and applies the launch (<see cref="BootGame"/>): null when the game can run, else its exit code.</param>
    /// <param name="opening">The scene to open after the boot (the boot may choose another than <paramref name="sceneId"/>).</param>
    private int RunWindow(EngineCore core, DesktopPlatform platform, int sceneId, string dataDir, Func<int?> boot, Func<int> opening)
    {
        // A window keeps drawing while a scene's files are read: its loads apply once they are ready.
        core.Preparation = ScenePreparation.InBackground;
        // The sounds are made and the first scene's files read on worker threads while the services
        // are installed and the window opens. A player's own level or the editor chooses its scene in the boot.
        GameBoot.WarmUp();
        if (_replay == null && _options.Play == null && _options.Edit == null) core.PrepareAhead(sceneId);
        // The first scene is built on a worker thread while the window opens, at the window's size.
        core.Screen.Width = _options.Width;
        core.Screen.Height = _options.Height;
        int? failed = null;
        void BootAndBuild()
        {
            failed = boot();
            if (failed == null && _replay == null) core.LoadScene(opening());
        }
        using var window = GameWindow.Open(core, _options.Width, _options.Height, platform, sound: true, fitScreen: _replay != null, meanwhile: BootAndBuild);
        if (failed != null) return failed.Value;
        if (window == null) return 1;
        window.Renderer.FixedScale = _options.RenderScale;
        // A replay opens in its theatre: its controls run it until the player takes over or races.
        TheatreView? theatre = null;
        if (_replay != null) theatre = OpenTheatre(core, window, _replay.Run);
        Scene? takenOverIn = null;
        var clock = Stopwatch.StartNew();
        double previous = 0;
        int frames = 0;
        bool shotTaken = false;
        window.FirstSceneShown = drawn =>
            core.Log.Info($"first frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the start ({drawn.Name}, frame {frames + 1})");
        var drops = new DroppedLevels(core, dataDir);
        while (!window.CloseRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            double delta = frames == 0 ? HeadlessDelta : now - previous;
            previous = now;
            // The last frame is known before it runs only by its count; a quit shows after it.
            bool lastByCount = _options.Frames is int n && frames + 1 >= n;
            string? shot = lastByCount ? _options.Screenshot : null;
            if (theatre != null)
            {
                var watch = theatre.Theatre;
                if (!watch.TakenOver && !watch.Left) theatre.Frame(delta, shot);
                if (watch.Left) theatre = null;
                else if (watch.TakenOver)
                {
                    // The run goes on live and never becomes a record; once the player moves on, their own preferences come back.
                    takenOverIn ??= core.Scene;
                    if (core.Scene != takenOverIn)
                    {
                        watch.Leave();
                        core.Log.Info($"replay: taken over; the player moves on to {core.Scene.Name}");
                        core.LoadScene(core.Scene.Id);
                        theatre = null;
                    }
                    else window.Frame(delta, shot, theatre.DrawTakenOver);
                }
            }
            else
            {
                window.Frame(delta, shot);
                // The end panel's "Watch", or a replay file dropped onto the window, opens the theatre.
                var asked = GameRun.TakeWatchRequest(core);
                if (asked == null && window.TakeDroppedFile() is { } dropped)
                {
                    // A level of a player's own (or its author's run) is imported; any other replay is watched.
                    if (DroppedLevels.Claims(dropped)) drops.Import(dropped);
                    else try { asked = ReplayLaunch.Open(dropped, core.Catalog).Run; }
                    catch (ReplayFormatException ex)
                    {
                        core.Log.Warning($"replay not opened: {ex.Message}");
                        core.Services.Get<IToaster>()?.Show(Texts.Of(core).Get("theatre.notAReplay"), Quote.Cut(Path.GetFileName(dropped), 80));
                    }
                }
                if (asked != null && !GameRun.ReplayPlays(core))
                {
                    theatre = OpenTheatre(core, window, asked);
                    takenOverIn = null;
                }
            }
            frames++;
            if (lastByCount) { shotTaken = true; break; }
            if (core.QuitRequested) break;
        }
        theatre?.Theatre.Leave();
        if (_options.Screenshot != null && !shotTaken)
        {
            // The game quit or the window was closed: draw the last state once more to read it back.
            window.RedrawInto(_options.Screenshot);
        }
        FinishChecks(core);
        core.Log.Info($"window closed after {frames} frames");
        return 0;
    }
}
