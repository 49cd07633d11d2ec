using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.RandomMaze.Generator;

#pragma warning disable CS8981 // the game's own lower-case name
namespace Quorvel.Game.RandomMaze;

/// <summary>
/// Builds the random level's maze in its first frame: sizes the generator by the chosen
/// difficulty, generates, puts a finish trigger on every finish cell and the player on the start
/// cell. Reaching a finish opens the end-of-level pop-up and ends the random level.
/// </summary>
public sealed class mazeSpawnerGenMazes : Component, IRestartable
{
    public const int EasySize = 7;
    public const int MediumSize = 12;
    public const int HardSize = 20;

    private const int LayoutDraws = 1;

    public MazeGenerator? mazeEngine;
    public EndTimer2? _endtimer;
    /// <summary>A hidden template: each copy is shown on its finish cell.</summary>
    public Entity? finishTriggerTemplate;
    public bool needGenerateNewMaze = true;
    public Entity? mazePlayer;
    public Entity? Popup_EndLevel;

    protected override void OnSceneStart()
    {
        if (_endtimer == null || Popup_EndLevel == null) Core.Log.Error("mazeSpawnerGenMazes: the level end or the end-of-level pop-up is not wired");
        // The player stands at the top of the hierarchy, so its world place is its own.
        mazePlayer?.Transform.SetParent(null, keepWorld: true);
        // Unless the designer fixed one, the layout comes from the scene's seed, so a replay sees it again.
        if (mazeEngine is { Seed: null }) mazeEngine.Seed = RunSeed.Of(Core).For(LayoutDraws).Next();
        SetMazeSize();
    }

    protected override void OnFrame()
    {
        if (!needGenerateNewMaze) return;
        needGenerateNewMaze = false;
        generateNewMaze();
    }

    /// <summary>Three independent tests: with several flags set, the last one wins; with none, the generator keeps its scene size.</summary>
    public void SetMazeSize()
    {
        if (setRandomMazeButton.easyMaze) SetEasyMaze();
        if (setRandomMazeButton.mediumMaze) SetMediumMaze();
        if (setRandomMazeButton.hardMaze) SetHardMaze();
    }

    public void SetEasyMaze() => SetSize(EasySize);
    public void SetMediumMaze() => SetSize(MediumSize);
    public void SetHardMaze() => SetSize(HardSize);

    private void SetSize(int cells)
    {
        if (mazeEngine == null) return;
        mazeEngine.Width = cells;
        mazeEngine.Height = cells;
    }

    /// <summary>The size <see cref="SetMazeSize"/> will give a generator whose scene size is <paramref name="sceneWidth"/> × <paramref name="sceneHeight"/>.</summary>
    public static (int Width, int Height) ChosenSize(int sceneWidth, int sceneHeight)
    {
        var size = (sceneWidth, sceneHeight);
        if (setRandomMazeButton.easyMaze) size = (EasySize, EasySize);
        if (setRandomMazeButton.mediumMaze) size = (MediumSize, MediumSize);
        if (setRandomMazeButton.hardMaze) size = (HardSize, HardSize);
        return size;
    }

    public void generateNewMaze()
    {
        var engine = mazeEngine;
        if (engine == null)
        {
            Core.Log.Error("mazeSpawnerGenMazes: no maze generator is wired");
            return;
        }
        engine.RemoveGeometry();
        engine.GenerateWithGeometry();
        float w = engine.PieceWidth, d = engine.PieceDepth;

        if (finishTriggerTemplate != null)
        {
            var finishes = engine.FinishCells;
            for (int i = 0; i < finishes.Count; i++)
            {
                var copy = Scene.Instantiate(finishTriggerTemplate);
                copy.Transform.SetParent(engine.Transform, keepWorld: true);
                copy.Transform.LocalPosition = new Vector3(finishes[i].X * w, 1f, -finishes[i].Y * d);
                copy.SetActive(true);
            }
        }

        // The new copies and any finish placed in the scene.
        foreach (var trigger in Scene.FindAllComponents<MazeFinishTrigger>())
        {
            trigger.BodyEntered -= finishHandler;
            trigger.BodyEntered += finishHandler;
        }

        PlaceOnStart(engine);
    }

    private void PlaceOnStart(MazeGenerator engine)
    {
        if (mazePlayer == null) return;
        var starts = engine.StartCells;
        if (starts.Count == 0) setPosition(new Vector3(0f, 1f, 0f));
        else setPosition(new Vector3(starts[0].X * engine.PieceWidth, 0.9f, -starts[0].Y * engine.PieceDepth));
    }

    /// <summary>The same maze again: the player back on its start cell.</summary>
    public void Restart()
    {
        if (!needGenerateNewMaze && mazeEngine != null) PlaceOnStart(mazeEngine);
    }

    /// <summary>Every entry into a finish: the pop-up shows, and the random level ends (again).</summary>
    public void finishHandler()
    {
        Popup_EndLevel?.SetActive(true);
        _endtimer?.Entity.SendMessage(nameof(EndTimer2.EndLevelForRandom));
    }

    /// <summary>Puts the player at <paramref name="newPosition"/> (world), keeping its rotation; the generator's follow camera jumps after it.</summary>
    public void setPosition(Vector3 newPosition)
    {
        if (mazePlayer == null) return;
        mazePlayer.Transform.Position = newPosition;
        Scene.FindComponent<MazeFollowCamera>()?.JumpToTarget();
    }
}
