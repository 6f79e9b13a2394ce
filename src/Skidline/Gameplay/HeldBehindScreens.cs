using Skidline.VehicleKit;

namespace Skidline.Gameplay;

/// <summary>
/// The player's car controls, held while a screen with buttons is over the level: the keys work the screen
/// then (arrows move, Space presses), and the car behind it takes nothing, not even the on-screen pedals.
/// </summary>
public sealed class HeldBehindScreens : ICarInputSource
{
    private readonly ICarInputSource inner;
    private readonly Func<bool> held;

    public HeldBehindScreens(ICarInputSource inner, Func<bool> held)
    {
        this.inner = inner;
        this.held = held;
    }

    public CarInputs Read(CarController car, float dt)
    {
        // Read anyway, so the smoothed keys follow what is held and nothing jumps when the screen closes.
        var inputs = inner.Read(car, dt);
        return held() ? default : inputs;
    }

    /// <summary>Holds a spawned car's controls while the level's screens are up.</summary>
    public static void Install(CarController car, GameplayButtonsHandler screens)
    {
        if (car.inputSource is HeldBehindScreens) return;
        car.inputSource = new HeldBehindScreens(car.inputSource ?? new PlayerCarInput(), () => screens.IsAlive() && screens.ScreenUp);
    }
}
