/*
 * Builds a simple figure from five child entities under the given transform, each made by Part
 * from a mesh, a material and a local placement. The meshes are made on the first call and kept in
 * static fields, so later figures share them, while the materials are new on each call.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Game.Player;

/// <summary>A stand-in character: a rounded body, a head and a visor that shows which way it faces.</summary>
public static class PlaceholderCharacter
{
    private static Mesh? _body;
    private static Mesh? _ball;
    private static Mesh? _visor;

    public static void Build(Scene scene, Transform parent)
    {
        _body ??= MeshBuilder.Cylinder(0.36f, 0.9f, 20, "player body");
        _ball ??= MeshBuilder.Sphere(0.36f, 20, 12, "player ball");
        _visor ??= MeshBuilder.Box(new Vector3(0.42f, 0.14f, 0.12f), 0f, "player visor");
        var suit = new Material("player suit") { Color = new Color(0.93f, 0.42f, 0.16f) };
        var skin = new Material("player head") { Color = new Color(0.98f, 0.86f, 0.7f) };
        var visor = new Material("player visor") { Color = new Color(0.12f, 0.16f, 0.24f) };
        // Hips and shoulders sit at 0.4 and 1.3, as far apart as the 0.9 given to the cylinder,
        // with the body midway at 0.85; change these together.
        Part(scene, parent, "body", _body, suit, new Vector3(0f, 0.85f, 0f), Vector3.One);
        Part(scene, parent, "hips", _ball, suit, new Vector3(0f, 0.4f, 0f), Vector3.One);
        Part(scene, parent, "shoulders", _ball, suit, new Vector3(0f, 1.3f, 0f), Vector3.One);
        Part(scene, parent, "head", _ball, skin, new Vector3(0f, 1.72f, 0f), new Vector3(0.78f));
        // The only part off the vertical axis: its +Z offset marks the front.
        Part(scene, parent, "visor", _visor, visor, new Vector3(0f, 1.76f, 0.26f), Vector3.One);
    }

    private static void Part(Scene scene, Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var e = scene.CreateEntity(name, parent);
        e.Transform.LocalPosition = position;
        e.Transform.LocalScale = scale;
        e.AddComponent<MeshDrawer>(d =>
        {
            d.Mesh = mesh;
            d.Material = material;
        });
    }
}
