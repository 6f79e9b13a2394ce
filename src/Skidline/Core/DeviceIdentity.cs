using Skidline.Engine;

namespace Skidline.Core;

/// <summary>
/// The device's unique identifier: a random id made on first run and kept in the data folder's
/// <c>device-id</c>. Stands in for the engine's SystemInfo until that lands; same file, same form.
/// </summary>
internal static class DeviceIdentity
{
    public static string DeviceUniqueIdentifier
    {
        get
        {
            var path = EngineContext.Current.Paths.DeviceIdFile;
            try
            {
                if (File.Exists(path))
                {
                    var stored = File.ReadAllText(path).Trim();
                    if (stored.Length > 0) return stored;
                }
                var made = Guid.NewGuid().ToString("N");
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var temp = path + ".tmp";
                File.WriteAllText(temp, made);
                File.Move(temp, path, overwrite: true);
                return made;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineContext.Current.Log.Warning("Cannot keep the device id in " + path + ": " + e.Message);
                return "unknown-device";
            }
        }
    }
}
