using Skidline.Engine.Objects;

namespace Skidline.Engine.Tests.Input;

/// <summary>Calls a test's code from Update, so it reads input exactly where game code does.</summary>
public sealed class InputProbe : Behaviour
{
    public Action? OnUpdate;

    public override void Update() => OnUpdate?.Invoke();
}
