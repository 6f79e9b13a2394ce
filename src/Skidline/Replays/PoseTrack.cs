/*
 * Packs poses into bytes and unpacks them again. Writer.Add rounds the seven components to whole
 * units, subtracts the previous step's integers and writes the differences. Walk reverses this by
 * adding each difference to running totals that also start at zero, and serves both Read and
 * Count. A pose depends on all the poses before it, so a track can only be read from its start.
 */
using System.Buffers;
using System.Numerics;

namespace Skidline.Replays;

/// <summary>
/// The car's pose at every fixed step, for ghosts: positions in millimetres and rotations in 1/32767 steps, each
/// stored as the difference from the step before (zig-zag varints), so a ghost needs no physics of its own.
/// </summary>
public static class PoseTrack
{
    public const float PositionUnit = 0.001f;
    public const float RotationUnit = 1f / 32767f;

    public sealed class Writer
    {
        private readonly ArrayBufferWriter<byte> output = new(64 * 1024);
        private readonly int[] last = new int[7];

        public int Count { get; private set; }
        public ReadOnlySpan<byte> Written => output.WrittenSpan;

        public void Add(Vector3 position, Quaternion rotation)
        {
            // A quaternion and its negation are the same rotation. Keeping W at or above zero
            // stops a mere sign change from producing large differences.
            if (rotation.W < 0f) rotation = -rotation;
            Span<int> q = stackalloc int[7];
            q[0] = Quantise(position.X, PositionUnit);
            q[1] = Quantise(position.Y, PositionUnit);
            q[2] = Quantise(position.Z, PositionUnit);
            q[3] = Quantise(rotation.X, RotationUnit);
            q[4] = Quantise(rotation.Y, RotationUnit);
            q[5] = Quantise(rotation.Z, RotationUnit);
            q[6] = Quantise(rotation.W, RotationUnit);
            for (int i = 0; i < 7; i++)
            {
                int d = q[i] - last[i];
                // Zig-zag puts the sign in the lowest bit so small negatives stay short: -3
                // becomes 5, and Walk turns 5 back into 2 ^ -1 = -3.
                uint z = (uint)((d << 1) ^ (d >> 31));
                while (z >= 0x80) { Byte((byte)(z | 0x80)); z >>= 7; }
                Byte((byte)z);
                // The rounded value is kept, not the float, so rounding errors do not add up along
                // the track.
                last[i] = q[i];
            }
            Count++;
        }

        /// <summary>
        /// Non-finite input becomes 0. The clamp keeps the difference of two values within
        /// 2,000,000,000, which fits an int.
        /// </summary>
        private static int Quantise(float v, float unit) =>
            float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v / unit), -1_000_000_000f, 1_000_000_000f) : 0;

        private void Byte(byte b)
        {
            output.GetSpan(1)[0] = b;
            output.Advance(1);
        }
    }

    /// <summary>Every pose of a track, in step order.</summary>
    public static List<(Vector3 Position, Quaternion Rotation)> Read(byte[] data)
    {
        var poses = new List<(Vector3, Quaternion)>();
        Walk(data, (p, r) => poses.Add((p, r)));
        return poses;
    }

    /// <summary>How many poses a track holds; -1 when it is damaged.</summary>
    public static int Count(byte[] data)
    {
        try { return Walk(data, null); }
        catch (InvalidDataException) { return -1; }
    }

    private static int Walk(byte[] data, Action<Vector3, Quaternion>? each)
    {
        int at = 0, n = 0;
        Span<int> v = stackalloc int[7];
        v.Clear();
        while (at < data.Length)
        {
            for (int i = 0; i < 7; i++)
            {
                uint z = 0;
                int shift = 0;
                while (true)
                {
                    // Shifts 0 to 28 allow five bytes per value; a sixth, or data ending inside a
                    // pose, counts as damage.
                    if (at >= data.Length || shift > 28) throw new InvalidDataException("pose");
                    byte b = data[at++];
                    z |= (uint)(b & 0x7F) << shift;
                    shift += 7;
                    if ((b & 0x80) == 0) break;
                }
                v[i] += (int)(z >> 1) ^ -(int)(z & 1);
            }
            n++;
            each?.Invoke(new Vector3(v[0] * PositionUnit, v[1] * PositionUnit, v[2] * PositionUnit),
                Quaternion.Normalize(new Quaternion(v[3] * RotationUnit, v[4] * RotationUnit, v[5] * RotationUnit, v[6] * RotationUnit)));
        }
        return n;
    }
}
