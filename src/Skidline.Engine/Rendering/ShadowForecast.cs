using System.Numerics;

namespace Skidline.Engine.Rendering;

/// <summary>
/// The arithmetic of the shadow map drawn a frame ahead: where a placement goes one more step along its motion, where
/// its last move began, which of its parts move every frame, and how far two placements can set a box apart.
/// </summary>
internal static class ShadowForecast
{
    /// <summary>
    /// The model matrix one more step along the motion from <paramref name="before"/> to <paramref name="now"/> (row-vector):
    /// the origin moves on by the same offset and the axes turn on by the same turn. Kept apart, a wheel's spin does
    /// not swing the path of its hub.
    /// </summary>
    public static Matrix4x4 Extrapolate(in Matrix4x4 before, in Matrix4x4 now)
    {
        var axesBefore = before with { M41 = 0, M42 = 0, M43 = 0 };
        var axesNow = now with { M41 = 0, M42 = 0, M43 = 0 };
        // axesNow = axesBefore · turn, so the next axes are axesNow · turn; a box of scale 0 has no turn to take.
        if (!Matrix4x4.Invert(axesBefore, out var inverse)) return now;
        var next = axesNow * (inverse * axesNow);
        next.M41 = 2f * now.M41 - before.M41;
        next.M42 = 2f * now.M42 - before.M42;
        next.M43 = 2f * now.M43 - before.M43;
        return IsFinite(next) ? next : now;
    }

    /// <summary>
    /// Where the last move and the last turn began, as one matrix: <paramref name="from"/> (the same for the frame before)
    /// with its position replaced if the position changed since <paramref name="before"/>, and its axes if they turned.
    /// </summary>
    public static Matrix4x4 LastStep(in Matrix4x4 from, in Matrix4x4 before, in Matrix4x4 now) => Take(from, before, MovesOf(before, now));

    /// <summary>Which of a caster's position (1) and axes (2) move every frame; the rest move with the physics step.</summary>
    public const int EveryFrame = 3;

    /// <summary>Which of the position (1) and the axes (2) changed between the two placements.</summary>
    public static int MovesOf(in Matrix4x4 before, in Matrix4x4 now) =>
        (now.M41 != before.M41 || now.M42 != before.M42 || now.M43 != before.M43 ? 1 : 0)
        | (now.M11 != before.M11 || now.M12 != before.M12 || now.M13 != before.M13 || now.M21 != before.M21 || now.M22 != before.M22
           || now.M23 != before.M23 || now.M31 != before.M31 || now.M32 != before.M32 || now.M33 != before.M33 ? 2 : 0);

    /// <summary>
    /// <paramref name="from"/> with the parts that move only with the physics step (those not in <paramref name="everyFrame"/>)
    /// taken from <paramref name="now"/>: for a frame that takes no step, they stay where they are.
    /// </summary>
    public static Matrix4x4 Hold(in Matrix4x4 from, in Matrix4x4 now, int everyFrame) => Take(from, now, ~everyFrame & EveryFrame);

    // Into: the position (1) and the axes (2) as the parts ask, taken from the source.
    private static Matrix4x4 Take(in Matrix4x4 into, in Matrix4x4 source, int parts)
    {
        var m = into;
        if ((parts & 1) != 0) { m.M41 = source.M41; m.M42 = source.M42; m.M43 = source.M43; }
        if ((parts & 2) != 0)
        {
            m.M11 = source.M11; m.M12 = source.M12; m.M13 = source.M13;
            m.M21 = source.M21; m.M22 = source.M22; m.M23 = source.M23;
            m.M31 = source.M31; m.M32 = source.M32; m.M33 = source.M33;
        }
        return m;
    }

    /// <summary>
    /// The farthest any point of the box lies between the two placements: the farthest corner, since how far a point
    /// moves between two placements changes along straight lines.
    /// </summary>
    public static float Drift(in Matrix4x4 a, in Matrix4x4 b, in Bounds box)
    {
        var d = a - b;
        float farthest = 0f;
        for (int k = 0; k < 8; k++)
        {
            var corner = box.center + box.extents * new Vector3((k & 1) == 0 ? -1 : 1, (k & 2) == 0 ? -1 : 1, (k & 4) == 0 ? -1 : 1);
            var moved = new Vector3(
                corner.X * d.M11 + corner.Y * d.M21 + corner.Z * d.M31 + d.M41,
                corner.X * d.M12 + corner.Y * d.M22 + corner.Z * d.M32 + d.M42,
                corner.X * d.M13 + corner.Y * d.M23 + corner.Z * d.M33 + d.M43);
            farthest = MathF.Max(farthest, moved.LengthSquared());
        }
        return MathF.Sqrt(farthest);
    }

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M14 + m.M21 + m.M22 + m.M23 + m.M24 + m.M31 + m.M32 + m.M33 + m.M34 + m.M41 + m.M42 + m.M43 + m.M44);
}

/// <summary>A scene node as the shadow forecast last saw it: its local matrix, where its last move began, which parts move every frame.</summary>
internal sealed class NodeTrack
{
    public long Frame = -2;
    public Matrix4x4 Last, StepFrom, Next = Matrix4x4.Identity;
    // For a caster's whole placement: the node-by-node forecast beside it, and whether that one came closer.
    public Matrix4x4 NextByNodes = Matrix4x4.Identity;
    public bool ByNodes;
    public int EveryFrame = ShadowForecast.EveryFrame;
}
