namespace Skidline.Engine.Physics;

// Placeholder until the physics layer lands.
public sealed class Collision
{
}
