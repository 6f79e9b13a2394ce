using Skidline.Engine.UI;

namespace Skidline.Garage;

/// <summary>An event carrying one whole number; the wallets raise it with the balance before each change.</summary>
[Serializable]
public class IntValueEvent : UiEvent<int> { }
