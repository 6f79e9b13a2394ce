using Skidline.Engine.Objects;

namespace Skidline.Engine.Tests.Objects;

/// <summary>A behaviour that writes each callback it hears into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>The journal new probes write to on this thread (set it before adding probes).</summary>
    [ThreadStatic] public static List<string>? Current;

    [NonSerialized] public List<string>? Journal = Current;
    public string Label = "";
    public Action<Probe>? OnAwakeDo;
    public Action<Probe>? OnUpdateDo;

    private void Note(string what) => Journal?.Add(Label + "." + what);

    public override void Awake() { Note("Awake"); OnAwakeDo?.Invoke(this); }
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void Update() { Note("Update"); OnUpdateDo?.Invoke(this); }
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnGUI() => Note("OnGUI");
}
