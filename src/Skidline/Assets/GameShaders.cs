using Skidline.Engine.App;
using Skidline.Engine.Rendering;

namespace Skidline.Assets;

/// <summary>The game's own shaders, shipped as text files inside the executable and registered on first use.</summary>
public static class GameShaders
{
    public const string WaterName = "Skidline/Water";

    /// <summary>The water surface shader of the running engine.</summary>
    public static Shader Water => Shader.Find(WaterName) ?? Load("Water.glsl");

    private static Shader Load(string file)
    {
        using var stream = typeof(GameShaders).Assembly.GetManifestResourceStream("Skidline.Assets.Shaders." + file);
        if (stream is null)
        {
            // A build without the file still runs: its surfaces draw in the engine's fallback.
            Debug.LogError("The shader " + file + " is missing from the build.");
            return RenderingState.Current.FallbackShader;
        }
        using var reader = new StreamReader(stream);
        return Shader.Register(reader.ReadToEnd(), file);
    }
}
