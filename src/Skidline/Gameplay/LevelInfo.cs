using Skidline.Engine.Objects;

namespace Skidline.Gameplay;

/// <summary>One level of the gameplay scene: where the car starts, its countdown, checkpoints, objective and objects.</summary>
[Serializable]
public class LevelInfo
{
    /// <summary>Where the car is spawned: its position and rotation.</summary>
    public Transform? playerPos;
    /// <summary>The level has a countdown.</summary>
    public bool isTimedLevel;
    /// <summary>The countdown's start value, in sixtieths of a second (900 is fifteen seconds).</summary>
    public float levelTime;
    /// <summary>The level counts checkpoints on screen.</summary>
    public bool isCheckpointLevel;
    /// <summary>The number after the slash of the checkpoint counter.</summary>
    public int totalCheckPoints;
    /// <summary>Shown on the objective screen.</summary>
    public string levelObjective = "";
    /// <summary>The root of the level's objects.</summary>
    public GameObject? LevelObject;
    /// <summary>The level's checkpoints, first to last (nothing reads it at run time).</summary>
    public List<GameObject> CheckPoint = new();
    /// <summary>The light the level asks for: "mode" (the chosen mode's), "day", "dusk" or "night".</summary>
    public string timeOfDay = "mode";
    /// <summary>The level's medal times; unset until the level's times are measured.</summary>
    public MedalTimes medals = new();
}
