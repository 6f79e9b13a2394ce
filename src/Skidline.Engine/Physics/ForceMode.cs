namespace Skidline.Engine.Physics;

/// <summary>How an added force is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over one fixed step (mass matters).</summary>
    Force,
    /// <summary>m/s², acting over one fixed step (mass ignored).</summary>
    Acceleration,
    /// <summary>N·s, at once (mass matters).</summary>
    Impulse,
    /// <summary>m/s, at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>Axes a rigid body may not move or turn along (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a dynamic body's transform shows its last step's pose or a pose between the last two steps.</summary>
public enum RigidbodyInterpolation
{
    None,
    /// <summary>Between fixed steps the transform is interpolated from the last two steps (smooth drawing).</summary>
    Interpolate,
}

/// <summary>How carefully a fast body is kept from passing through thin things.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    /// <summary>Sweeps the body's motion each step (for fast, small or thin bodies).</summary>
    Continuous,
}
