using System.Numerics;
using Tinmarsh.Engine.Assets;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Rendering;
using Tinmarsh.Game.UI;
using Tinmarsh.Game.Worlds;

namespace Tinmarsh.Game.Content;

/// <summary>
/// Turns a <see cref="LevelLayout"/> into a level template from the piece templates: the track (built here, as
/// long as the layout asks), the player at the start, the layout's pieces, and behind the finish line the customers, the "End" trigger, the money stack and the giant ice cream,
/// under a root whose <see cref="LevelBehaviour"/> names the player and the level canvas. A world, when there is
/// one, gives the track, the ground, the sky, the fog and the scenery their look (<see cref="WorldDressing"/>).
/// </summary>
public static class LevelBuilder
{
    /// <summary>Gap from the last finish arm to the "End" trigger.</summary>
    private const float EndGap = 2.5f;

    /// <summary>Gap from the "End" trigger to the money stack.</summary>
    private const float StackGap = 5f;

    /// <summary>Gap from the money stack to the giant ice cream.</summary>
    private const float IceCreamGap = 9f;

    /// <summary>Track and scenery start this far behind the start line, so that the camera sees no edge of them.</summary>
    private const float TrackBehind = -12f;

    /// <summary>Track and scenery end this far past the giant ice cream.</summary>
    private const float TrackBeyond = 14f;

    /// <summary>How many world units of track the level's scenery lines, from behind the start to past the giant ice cream.</summary>
    public static float ScenerySpan(LevelLayout layout) => EndOf(layout) + StackGap + IceCreamGap + TrackBeyond - TrackBehind;

    /// <summary>Where the "End" trigger stands: past the finish customers.</summary>
    private static float EndOf(LevelLayout layout) =>
        layout.trackLength + TrackMetrics.FinishArmsStart + (Math.Max(0, layout.finishArms) * TrackMetrics.FinishArmSpacing) + EndGap;

    /// <summary>Builds the level template for <paramref name="layout"/>, named <paramref name="name"/>, dressed in <paramref name="world"/> (none: the plain materials).</summary>
    public static GameObject Build(LevelLayout layout, ContentTemplates templates, string name, World? world = null)
    {
        var root = GameObject.CreateTemplateRoot(name);
        var level = root.AddComponent<LevelBehaviour>();
        level.title = layout.title;
        var t = root.Transform;
        var length = layout.trackLength;
        var endZ = EndOf(layout);
        var stackZ = endZ + StackGap;
        var iceCreamZ = stackZ + IceCreamGap;

        BuildTrack(t, TrackBehind, iceCreamZ + TrackBeyond, world);

        var player = EngineObject.Instantiate(templates.Player, t);
        level.player = player.GetComponent<PlayerController>()!;
        if (world is not null)
        {
            root.AddComponent<LevelWorld>().world = world;
            if (player.GetComponentInChildren<Camera>(includeInactive: true) is { } camera)
            {
                WorldDressing.DressCamera(camera, world);
            }

            WorldDressing.Scatter(t, world, name, TrackBehind, iceCreamZ + TrackBeyond);
        }

        for (var i = 0; i < layout.placements.Count; i++)
        {
            Place(t, templates, layout.placements[i], i);
        }

        var finish = Put(templates.FinishLine, t, new Vector3(0f, 0f, length));
        for (var i = 0; i < layout.finishArms; i++)
        {
            var arm = Put(i % 2 == 0 ? templates.ArmLeft : templates.ArmRight, t, new Vector3(0f, TrackMetrics.HandHeight, length + TrackMetrics.FinishArmsStart + (i * TrackMetrics.FinishArmSpacing)));
            arm.Name = "Finish customer " + (i + 1);
        }

        Put(templates.MoneyStack, t, new Vector3(0f, 0f, stackZ));
        var endIceCream = Put(templates.EndIceCream, t, new Vector3(0f, 0f, iceCreamZ));
        endIceCream.Transform.Find("End trigger")!.LocalPosition = new Vector3(0f, 0f, endZ - iceCreamZ);
        Put(templates.Confetti, t, new Vector3(0f, 14f, iceCreamZ - 3f));

        var canvas = EngineObject.Instantiate(templates.LevelCanvas, t);
        var hud = canvas.GetComponentInChildren<RunProgressHud>()!;
        hud.player = level.player;
        hud.finishLine = finish.Transform;
        level.levelCanvas = canvas.GetComponent<LevelCanvasController>()!;
        return root;
    }

    /// <summary>World x of a lane.</summary>
    public static float LaneX(float lane) => lane * TrackMetrics.LaneWidth;

    private static void Place(Transform level, ContentTemplates templates, LevelPlacement p, int index)
    {
        // Lane 0 is the middle and gives x = 0; lane -0.5 gives half a lane width to the left.
        var x = LaneX(p.lane);
        GameObject piece;
        switch (p.kind)
        {
            case PlacementKind.Cone:
                // A count of 0 or less still places one cone. A count of 3 at distance 20 with
                // spacing 1.6 gives cones at 20, 21.6 and 23.2.
                for (var i = 0; i < Math.Max(1, p.count); i++)
                {
                    var cone = Put(templates.Cone, level, new Vector3(x, TrackMetrics.HandHeight, p.distance + (i * p.spacing)));
                    cone.Name = "Loose cone";
                    Mark(cone, p.kind, index, i);
                }

                // Returns instead of breaking because each cone has already been marked with its
                // place in the row; the Mark after the switch is for single pieces.
                return;
            case PlacementKind.Barrier:
                piece = Put(templates.Barrier, level, new Vector3(x, 0f, p.distance));
                break;
            case PlacementKind.RollingPin:
                piece = Put(templates.RollingPin, level, new Vector3(x, 0f, p.distance));
                break;
            case PlacementKind.Dog:
                piece = Put(templates.Dog, level, new Vector3(x, 0f, p.distance));
                break;
            case PlacementKind.Arm:
                // Only a negative x takes the left version, so a piece in the middle lane gets the
                // right one. The sell band follows the same rule.
                piece = Put(x < 0f ? templates.ArmLeft : templates.ArmRight, level, new Vector3(x, TrackMetrics.HandHeight, p.distance));
                break;
            case PlacementKind.SellBand:
                piece = Put(x < 0f ? templates.SellBandLeft : templates.SellBandRight, level, new Vector3(x, 0.35f, p.distance));
                break;
            default:
                // Every kind without a case above is treated as a gate and must have an entry in
                // Gates.
                piece = Put(templates.Gates[p.kind], level, new Vector3(x, 0f, p.distance));
                break;
        }

        Mark(piece, p.kind, index, 0);
    }

    private static void Mark(GameObject piece, PlacementKind kind, int placement, int inRow)
    {
        // Records which entry of the layout's list the piece came from and, for cones, its place
        // in the row from 0. Reordering the list therefore changes the numbers that pieces carry.
        var mark = piece.AddComponent<PlacedPiece>();
        mark.placement = placement;
        mark.inRow = inRow;
        mark.kind = kind;
    }

    private static GameObject Put(GameObject template, Transform level, Vector3 position)
    {
        var go = EngineObject.Instantiate(template, level);
        // Overwrites the position that came with the template; its rotation and scale stay as they
        // were.
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>The track, its edges and lane lines and the ground, as long as the level needs, in the world's materials or the plain ones.</summary>
    private static void BuildTrack(Transform level, float from, float to, World? world)
    {
        var track = new GameObject("Track", level).Transform;
        var length = to - from;
        var middle = (from + to) * 0.5f;
        var surfaces = world?.Surfaces;
        var surface = surfaces?.Track ?? Material("Track");
        var edge = surfaces?.Edge ?? Material("TrackEdge");
        var line = surfaces?.Line ?? Material("LaneLine");
        var ground = surfaces?.Ground ?? Material("Ground");
        var width = TrackMetrics.HalfWidth * 2f;
        // A world's ground runs on past the far clip of the camera, so that it has faded into the fog, the horizon's
        // colour, before it ends: no seam where it meets the sky.
        var groundWidth = world is null ? 240f : 900f;
        var groundLength = length + (world is null ? 200f : 900f);
        var top = Shapes.Mesh(track, "Surface", PrimitiveMesh.Cube, new Vector3(width, 0.5f, length), new Vector3(0f, -0.25f, middle), surface, shadow: false);
        Shapes.Mesh(track, "Edge left", PrimitiveMesh.Cube, new Vector3(WorldDressing.EdgeWidth, 0.7f, length), new Vector3(-TrackMetrics.HalfWidth - 0.17f, -0.1f, middle), edge, shadow: false);
        Shapes.Mesh(track, "Edge right", PrimitiveMesh.Cube, new Vector3(WorldDressing.EdgeWidth, 0.7f, length), new Vector3(TrackMetrics.HalfWidth + 0.17f, -0.1f, middle), edge, shadow: false);
        Shapes.Mesh(track, "Lane line left", PrimitiveMesh.Cube, new Vector3(0.08f, 0.02f, length), new Vector3(-TrackMetrics.LaneWidth * 0.5f, 0.01f, middle), line, shadow: false);
        Shapes.Mesh(track, "Lane line right", PrimitiveMesh.Cube, new Vector3(0.08f, 0.02f, length), new Vector3(TrackMetrics.LaneWidth * 0.5f, 0.01f, middle), line, shadow: false);
        var floor = Shapes.Mesh(track, "Ground", PrimitiveMesh.Plane, new Vector3(groundWidth, 1f, groundLength), new Vector3(0f, WorldDressing.GroundTop, middle), ground, shadow: false);
        if (world is not null)
        {
            // The texture repeats by the world's tile size however long the level is: each level's surfaces get their own scale.
            if (world.track.texture.Length > 0)
            {
                top.GetComponent<MeshRenderer>()!.Materials[0].MainTextureScale = WorldDressing.Repeats(world.track, width, length);
            }

            if (world.ground.texture.Length > 0)
            {
                floor.GetComponent<MeshRenderer>()!.Materials[0].MainTextureScale = WorldDressing.Repeats(world.ground, groundWidth, groundLength);
            }
        }
    }

    /// <summary>
    /// Track surfaces are loaded by resource name, not taken from the templates' Materials. A
    /// missing one stops the level build with an error that names the file, instead of passing null
    /// on to the mesh.
    /// </summary>
    private static Material Material(string name) =>
        Resources.Load<Material>("Materials/" + name) ?? throw new InvalidOperationException($"The material file 'Materials/{name}.json' is missing.");
}
