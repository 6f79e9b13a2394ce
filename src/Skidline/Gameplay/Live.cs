namespace Skidline.Gameplay;

internal static class Live
{
    /// <summary>The object when it is alive, else null (a singleton left by an unloaded scene reads as absent).</summary>
    public static T? Alive<T>(this T? o) where T : Skidline.Engine.Objects.Object => o is not null && o.IsAlive() ? o : null;
}
