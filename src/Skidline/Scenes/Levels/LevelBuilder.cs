/*
 * Turns level data into a finished LevelKit by replaying it as calls on the kit. The header values
 * go in first, then the level's own materials are made, because the pieces that follow refer to
 * them by name. Each piece is dispatched on its kind, and the route is set last. Material names
 * are looked up among the level's own first and then, through Surface, in the shared palette; an
 * unknown surface or piece kind throws and ends the build.
 */
using System.Numerics;
using Skidline.Content;
using Skidline.Engine;
using Skidline.Engine.Physics;
using Skidline.Engine.Rendering;

namespace Skidline.Scenes.Levels;

/// <summary>Builds a level read from its file through the kit, piece by piece in the file's order.</summary>
public static class LevelBuilder
{
    /// <summary>Builds <paramref name="level"/> under a root named "Level <paramref name="number"/> title" (hidden until kept).</summary>
    public static LevelKit Build(LevelData level, int number, LevelPalette palette) =>
        Build(level, "Level " + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + level.Title, palette);

    /// <summary>
    /// Does the actual building for a caller that picks the root's name; the overload above only
    /// composes one, such as "Level 3 " followed by the title.
    /// </summary>
    public static LevelKit Build(LevelData level, string rootName, LevelPalette palette)
    {
        var k = new LevelKit(rootName, palette).Objective(level.Objective);
        // Without a limit the kit is not called at all and keeps its own default; a limit of 0
        // would still be passed on.
        if (level.TimeLimit is { } seconds) k.TimeLimit(seconds);
        k.Info.timeOfDay = level.TimeOfDay;
        // A medal time missing from the data is stored as 0 milliseconds, so readers of the medals
        // meet 0 and not null.
        k.Info.medals = new Skidline.Gameplay.MedalTimes(level.Medals.AuthorMs ?? 0, level.Medals.BronzeMs ?? 0);
        k.Start(level.StartAt, level.StartYaw);

        // Ordinal comparison makes names case-sensitive: "Grass" and "grass" are different
        // materials.
        var own = new Dictionary<string, Material>(StringComparer.Ordinal);
        foreach (var m in level.Materials)
        {
            // The base is resolved by Surface alone, so it must be a shared surface and cannot be
            // another of the level's own materials. Colour and name are set on the new material,
            // not on the palette's.
            var mat = new Material(Surface(palette, m.Base)) { name = m.Name };
            mat.color = m.Color;
            // Assigning by key lets a repeated name through without an error; the later entry
            // wins.
            own[m.Name] = mat;
        }
        Material Mat(LevelPiece p, string field)
        {
            string name = p.Text(field);
            // The level's own name hides a shared one: a level that defines "grass" gets its
            // version in each piece naming it, while the palette stays as it is.
            return own.TryGetValue(name, out var m) ? m : Surface(palette, name);
        }
        // An absent field becomes null and leaves the choice to the kit; a name that is present
        // but unknown still throws.
        Material? OptMat(LevelPiece p, string field) => p.Get(field) is null ? null : Mat(p, field);

        foreach (var p in level.Pieces)
        {
            switch (p.Kind)
            {
                case "ground": k.Ground(p.Vec3("at"), p.Vec2("size"), Mat(p, "material"), p.Number("tile")); break;
                case "groundAround": k.GroundAround(p.Vec3("at"), p.Vec2("size"), p.Vec3("holeAt"), p.Vec2("holeSize"), Mat(p, "material")); break;
                case "water": k.Water(p.Vec3("at"), p.Vec2("size"), p.Number("depth")); break;
                case "road": k.Road(p.Vec3("from"), p.Vec3("to"), p.Number("width"), p.Number("lift")); break;
                case "roadPath": k.RoadPath(p.Number("width"), p.Points("points")); break;
                case "deck": k.Deck(p.Vec3("from"), p.Vec3("to"), p.Number("width"), p.Number("thickness"), OptMat(p, "side")); break;
                case "deckPath": k.DeckPath(p.Number("width"), p.Number("thickness"), OptMat(p, "side"), p.Points("points")); break;
                case "ramp": k.Ramp(p.Vec3("foot"), p.Number("yaw"), p.Number("width"), p.Number("length"), p.Number("height")); break;
                case "wall": k.Wall(p.Vec3("from"), p.Vec3("to"), p.Number("height"), p.Number("thickness")); break;
                // Only yaw is read, so a block can turn about the vertical axis but not tilt.
                case "block": k.Block(p.Text("name"), p.Vec3("at"), p.Vec3("size"), Quat.Euler(0f, p.Number("yaw"), 0f), Mat(p, "material"), p.Number("tile")); break;
                case "building": k.Building(p.Vec3("foot"), p.Vec3("size"), p.Number("yaw"), Mat(p, "material")); break;
                case "cliff": k.Cliff(p.Vec3("from"), p.Vec3("to"), p.Number("bottom"), p.Number("thickness")); break;
                case "tree": k.Tree(p.Vec3("foot"), p.Number("height")); break;
                case "pine": k.Pine(p.Vec3("foot"), p.Number("height"), Mat(p, "leaves")); break;
                case "containerStack": k.ContainerStack(p.Vec3("foot"), p.Number("yaw"), p.Whole("levels"), Mat(p, "material"), Mat(p, "alternate")); break;
                case "drop": k.Drop(p.Vec3("at"), p.Vec3("size")); break;
                case "closedArea": k.ClosedArea(p.Vec3("at"), p.Vec2("size")); break;
                case "failVolume": k.FailVolume(p.Text("name"), p.Vec3("at"), p.Vec3("size")); break;
                // Gates are handed over in the order of the data, each reduced to its position and
                // yaw.
                case "checkpoints": k.CheckpointChain(p.Number("width"), p.Gates("gates").Select(g => (g.At, g.Yaw)).ToArray()); break;
                case "goal": k.Goal(p.Vec3("at"), p.Number("yaw"), p.Number("width")); break;
                case "breakable": k.Breakable(p.Vec3("at"), p.Vec3("size"), p.Number("strength"), OptMat(p, "material"), p.Whole("split")); break;
                case "crateRow": k.CrateRow(p.Vec3("at"), p.Vec3("across"), p.Whole("count"), p.Number("size"), OptMat(p, "material")); break;
                case "frozen": k.Frozen(p.Vec3("at"), p.Vec3("size"), OptMat(p, "material")); break;
                case "shape":
                {
                    // Any text other than "cylinder" or "sphere" selects the cube, so a misspelt
                    // mesh name raises no error here.
                    var mesh = p.Text("mesh") switch { "cylinder" => palette.Post, "sphere" => palette.Diamond, _ => palette.Cube };
                    var go = k.Visual(p.Text("name"), mesh, Mat(p, "material"), p.Vec3("at"), Quat.Euler(0f, p.Number("yaw"), 0f), p.Vec3("scale"));
                    // Collision is opt-in for shapes, and the collider is a unit box whichever
                    // mesh was chosen, so a solid cylinder also collides as a box.
                    if (p.Flag("solid")) go.AddComponent<BoxCollider>().size = Vector3.One;
                    break;
                }
                // Stops the build instead of silently leaving a piece out; a new kind needs its
                // own case above.
                default: throw new InvalidOperationException("no builder for the piece kind " + p.Kind);
            }
        }

        k.RoutePoints(level.RoutePoints.ToArray());
        k.Route.cruiseSpeed = level.RouteCruise;
        // Appends to the limits the route already holds and does not replace them.
        k.Route.speedLimits.AddRange(level.RouteLimits);
        return k;
    }

    /// <summary>A shared surface by its file name.</summary>
    public static Material Surface(LevelPalette p, string name) => name switch
    {
        "grass" => p.Grass,
        "sand" => p.Sand,
        "snow" => p.Snow,
        "dirt" => p.Dirt,
        "asphalt" => p.Asphalt,
        "concrete" => p.Concrete,
        "barrier" => p.Barrier,
        "wood" => p.Wood,
        "crate" => p.Crate,
        "metal" => p.Metal,
        "rock" => p.Rock,
        "container" => p.Container,
        "leaves" => p.Leaves,
        "brick" => p.Brick,
        "marker" => p.Marker,
        _ => throw new ArgumentException("unknown surface " + name, nameof(name)),
    };
}
