namespace Skidline.Engine.Scenes;

/// <summary>A scene load in progress: <see cref="progress"/> rises as the scene is built, <see cref="isDone"/> once it is active.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) { this.sceneName = sceneName; }

    public string sceneName { get; }

    /// <summary>0 to 1; 1 only once the scene is active.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>Raised once, when the scene has become active.</summary>
    public event Action<SceneLoad>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
