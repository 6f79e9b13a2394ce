namespace Skidline.Engine.Input;

// Placeholder until the input facade lands.
public sealed class InputState
{
    public InputState(EngineContext context) { }
    public void BeginFrame() { }
}
