namespace Skidline.Engine.Storage;

// Placeholder until the durable store lands; keeps the engine building.
public sealed class PrefsStore
{
    public PrefsStore(App.EnginePaths paths, App.Logger log) { }
    public void Save() { }
    public void EndOfFrame() { }
}
