using System.Numerics;
using Skidline.Engine.Rendering;

namespace Skidline.Content;

/// <summary>A level as read from its file: everything needed to build and play it.</summary>
public sealed class LevelData
{
    public int Version { get; init; } = LevelFormat.Version;
    public string Title { get; init; } = "";
    public string Objective { get; init; } = "";

    /// <summary>Seconds on the countdown, or null for a level without one.</summary>
    public float? TimeLimit { get; init; }

    public SkyLook Sky { get; init; }

    /// <summary>"mode" (the chosen mode's light, as the ten levels do), "day", "dusk" or "night".</summary>
    public string TimeOfDay { get; init; } = "mode";

    public Vector3 StartAt { get; init; }
    public float StartYaw { get; init; }

    /// <summary>The file's own surfaces: a shared one recoloured.</summary>
    public IReadOnlyList<LevelMaterial> Materials { get; init; } = [];

    /// <summary>The pieces, in building order.</summary>
    public IReadOnlyList<LevelPiece> Pieces { get; init; } = [];

    public IReadOnlyList<Vector3> RoutePoints { get; init; } = [];

    /// <summary>The autopilot's cruising speed along the route (km/h).</summary>
    public float RouteCruise { get; init; } = 70f;

    /// <summary>Speed limits (km/h) from each route point on; 0 is none.</summary>
    public IReadOnlyList<float> RouteLimits { get; init; } = [];

    public LevelMedals Medals { get; init; } = new();
}

/// <summary>The procedural sky's four colours.</summary>
public readonly record struct SkyLook(Color Top, Color Horizon, Color Ground, Color Sun);

/// <summary>A surface of the file's own: <see cref="Base"/> (a shared surface) in another colour.</summary>
public sealed record LevelMaterial(string Name, string Base, Color Color);

/// <summary>
/// Medal times in milliseconds (null where none is measured yet): the author time is the expert autopilot's,
/// bronze the novice autopilot's; gold and silver follow from the author time.
/// </summary>
public sealed record LevelMedals(int? AuthorMs = null, int? BronzeMs = null);

/// <summary>One gate of a checkpoint chain.</summary>
public readonly record struct LevelGate(Vector3 At, float Yaw);

/// <summary>One piece of a level: its kind and its fields' values (defaults filled in).</summary>
public sealed class LevelPiece
{
    private readonly Dictionary<string, object> values;

    public LevelPiece(string kind, Dictionary<string, object> values)
    {
        Kind = kind;
        this.values = values;
    }

    public string Kind { get; }

    public object? Get(string name) => values.TryGetValue(name, out var v) ? v : null;
    public float Number(string name) => (float)values[name];
    public int Whole(string name) => (int)values[name];
    public string Text(string name) => (string)values[name];
    public bool Flag(string name) => (bool)values[name];
    public Vector3 Vec3(string name) => (Vector3)values[name];
    public Vector2 Vec2(string name) => (Vector2)values[name];
    public Vector3[] Points(string name) => (Vector3[])values[name];
    public LevelGate[] Gates(string name) => (LevelGate[])values[name];
}
