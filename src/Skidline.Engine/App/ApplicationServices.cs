namespace Skidline.Engine.App;

// Placeholder until the desktop services land.
public sealed class ApplicationServices
{
    public ApplicationServices(EngineContext context) { }
}
