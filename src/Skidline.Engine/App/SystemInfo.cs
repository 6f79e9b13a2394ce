namespace Skidline.Engine.App;

/// <summary>Facade: facts about the machine.</summary>
public static class SystemInfo
{
    /// <summary>A random identifier made on first run and kept in the data folder.</summary>
    public static string deviceUniqueIdentifier => EngineContext.Current.App.DeviceUniqueIdentifier;
}
