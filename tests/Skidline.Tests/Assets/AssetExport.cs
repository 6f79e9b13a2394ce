namespace Skidline.Tests.Assets;

/// <summary>
/// Where tests that render assets leave them for a person to look at or measure: the folder named by
/// SKIDLINE_ASSET_EXPORT when it is set, else a temporary folder removed by the test.
/// </summary>
public sealed class AssetExport : IDisposable
{
    private readonly bool temporary;

    public AssetExport()
    {
        var dir = Environment.GetEnvironmentVariable("SKIDLINE_ASSET_EXPORT");
        temporary = string.IsNullOrEmpty(dir);
        Folder = temporary ? Path.Combine(Path.GetTempPath(), "skidline-assets-" + Guid.NewGuid().ToString("N")) : dir!;
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public string PathOf(string file) => Path.Combine(Folder, file);

    public void Dispose()
    {
        if (!temporary) return;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
