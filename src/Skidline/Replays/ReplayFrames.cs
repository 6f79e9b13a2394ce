/*
 * Codes the game's per-frame time step, input and screen size as a compact byte stream and decodes
 * it again. Writer.Add compares each frame with its copy of the last one and writes a flag byte
 * and the changed fields. Reader.Next applies those changes to Current, which therefore carries
 * unchanged values forward. Both sides start from a fresh Frame and must handle the fields in the
 * same order, since the stream holds no field names or lengths. Validate runs the whole stream
 * through a Reader to check a loaded replay, and checks the pose count too.
 */
using System.Buffers;
using System.Numerics;
using Skidline.Engine.Input;

namespace Skidline.Replays;

/// <summary>
/// The frame stream of a replay: each frame is a byte of flags saying what changed since the frame before — the
/// time step, keys, pointer, pointer motion, wheel, gamepad, screen size — followed by only what changed (keys as
/// the indices that flipped). A frame where nothing changed is one zero byte, which the compression folds away.
/// </summary>
public static class ReplayFrames
{
    /// <summary>
    /// One bit per field group, seven in all. The top bit is unused, so Reader refuses a flag byte
    /// of 128 or more.
    /// </summary>
    private const byte DtChanged = 1, KeysChanged = 2, PointerMoved = 4, MotionChanged = 8, Wheel = 16, PadChanged = 32, ScreenChanged = 64;
    /// <summary>
    /// Both sides loop up to these counts. The axis count fixes how many floats a gamepad block
    /// holds, so changing it breaks the reading of existing streams.
    /// </summary>
    private const int PadButtons = (int)GamepadButton.DpadRight + 1;
    private const int PadAxes = (int)GamepadAxis.RightTrigger + 1;

    /// <summary>One frame as the game read it.</summary>
    public sealed class Frame
    {
        public float Dt;
        public int ScreenWidth, ScreenHeight;
        public readonly InputSnapshot Input = new();

        public void CopyFrom(Frame other)
        {
            Dt = other.Dt;
            ScreenWidth = other.ScreenWidth;
            ScreenHeight = other.ScreenHeight;
            Input.CopyFrom(other.Input);
        }
    }

    /// <summary>Codes frames one after another against the frame before.</summary>
    public sealed class Writer
    {
        private readonly ArrayBufferWriter<byte> output = new(64 * 1024);
        private readonly Frame last = new();
        private readonly List<int> flipped = new();
        /// <summary>
        /// False until the first frame is written. That frame must state its time step, pointer and
        /// screen size even where they equal the defaults, because Reader insists on them.
        /// </summary>
        private bool any;

        public int Count { get; private set; }
        public ReadOnlySpan<byte> Written => output.WrittenSpan;

        public void Add(float dt, InputSnapshot input, int screenWidth, int screenHeight)
        {
            byte flags = 0;
            // Comparing bits rather than values keeps the step exact: 0 and -0 count as different,
            // and a NaN equals the same NaN.
            if (!any || BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(last.Dt)) flags |= DtChanged;
            flipped.Clear();
            if (!input.SameKeys(last.Input))
                for (int k = 0; k < KeyCodes.Count; k++)
                    if (input.IsKeyDown((KeyCode)k) != last.Input.IsKeyDown((KeyCode)k)) flipped.Add(k);
            if (flipped.Count > 0) flags |= KeysChanged;
            if (!any || input.PointerPosition != last.Input.PointerPosition) flags |= PointerMoved;
            // The motion persists in Reader until replaced, so when the pointer stops, one frame
            // writes a zero motion and the still frames after it write nothing.
            if (input.PointerDelta != last.Input.PointerDelta) flags |= MotionChanged;
            // Unlike the other fields, the wheel is compared with zero, not with the last frame,
            // because Reader resets it before each frame. Two equal notches in a row are both
            // written.
            if (input.WheelNotches != 0f) flags |= Wheel;
            if (!input.SamePad(last.Input)) flags |= PadChanged;
            if (!any || screenWidth != last.ScreenWidth || screenHeight != last.ScreenHeight) flags |= ScreenChanged;

            Byte(flags);
            if ((flags & DtChanged) != 0) Float(dt);
            if ((flags & KeysChanged) != 0)
            {
                VarInt(flipped.Count);
                foreach (int k in flipped) VarInt(k);
            }
            if ((flags & PointerMoved) != 0) { Float(input.PointerPosition.X); Float(input.PointerPosition.Y); }
            if ((flags & MotionChanged) != 0) { Float(input.PointerDelta.X); Float(input.PointerDelta.Y); }
            if ((flags & Wheel) != 0) Float(input.WheelNotches);
            if ((flags & PadChanged) != 0)
            {
                Byte((byte)(input.GamepadConnected ? 1 : 0));
                // Bit b stands for button b, so buttons 0 and 3 held give 1 + 8 = 9. The block
                // holds the whole gamepad state, not just what changed.
                int mask = 0;
                for (int b = 0; b < PadButtons; b++)
                    if (input.IsGamepadButtonDown((GamepadButton)b)) mask |= 1 << b;
                VarInt(mask);
                for (int a = 0; a < PadAxes; a++) Float(input.GetGamepadAxis((GamepadAxis)a));
            }
            if ((flags & ScreenChanged) != 0) { VarInt(screenWidth); VarInt(screenHeight); }

            last.Dt = dt;
            last.ScreenWidth = screenWidth;
            last.ScreenHeight = screenHeight;
            // With none of these flags set, the stored input already matches in all that is
            // compared. An old wheel value may stay in it, which does no harm since the wheel is
            // never compared with it.
            if ((flags & (KeysChanged | PointerMoved | MotionChanged | Wheel | PadChanged)) != 0) last.Input.CopyFrom(input);
            any = true;
            Count++;
        }

        private void Byte(byte b)
        {
            output.GetSpan(1)[0] = b;
            output.Advance(1);
        }

        private void Float(float f)
        {
            BitConverter.TryWriteBytes(output.GetSpan(4), f);
            output.Advance(4);
        }

        private void VarInt(int v)
        {
            // Seven bits per byte, lowest first, with the high bit meaning more follow: 300
            // becomes 0xAC 0x02. Going through uint lets the loop end for negative values too,
            // after five bytes.
            uint u = (uint)v;
            while (u >= 0x80) { Byte((byte)(u | 0x80)); u >>= 7; }
            Byte((byte)u);
        }
    }

    /// <summary>Reads the frames back in order.</summary>
    public sealed class Reader
    {
        private readonly byte[] data;
        private int at;
        private bool any;

        public Reader(byte[] data) { this.data = data; }

        /// <summary>This frame, once <see cref="Next"/> has read it.</summary>
        public Frame Current { get; } = new();

        /// <summary>
        /// Number of the frame in Current, counted from 0; -1 before the first successful Next.
        /// </summary>
        public int Index { get; private set; } = -1;

        public bool AtEnd => at >= data.Length;

        /// <summary>Reads the next frame into <see cref="Current"/>; false at the end. Damage throws <see cref="InvalidDataException"/>.</summary>
        public bool Next()
        {
            if (at >= data.Length) return false;
            // Current is changed in place, so after an exception it may hold part of a frame and
            // the reader should be dropped.
            var f = Current;
            byte flags = Byte();
            // The first frame has nothing to inherit from, so it must carry all three of these
            // fields.
            if (flags >= 128 || (!any && (flags & (DtChanged | PointerMoved | ScreenChanged)) != (DtChanged | PointerMoved | ScreenChanged)))
                throw new InvalidDataException("frame flags");
            f.Input.WheelNotches = 0f;
            if ((flags & DtChanged) != 0) f.Dt = Float();
            // Checked on every frame, changed or not. The finite test comes first because NaN
            // would pass both range comparisons.
            if (!float.IsFinite(f.Dt) || f.Dt < 0f || f.Dt > 10f) throw new InvalidDataException("dt");
            if ((flags & KeysChanged) != 0)
            {
                int n = VarInt();
                // Writer sets the flag only when at least one key flipped, so a count of zero is
                // damage.
                if (n <= 0 || n > KeyCodes.Count) throw new InvalidDataException("keys");
                for (int i = 0; i < n; i++)
                {
                    int k = VarInt();
                    if (k < 0 || k >= KeyCodes.Count) throw new InvalidDataException("key");
                    // The stream says only that a key flipped, so its new state is the opposite of
                    // the one in Current.
                    f.Input.SetKey((KeyCode)k, !f.Input.IsKeyDown((KeyCode)k));
                }
            }
            // C# evaluates arguments left to right, so X is read before Y, as written.
            if ((flags & PointerMoved) != 0) f.Input.PointerPosition = new Vector2(Float(), Float());
            if ((flags & MotionChanged) != 0) f.Input.PointerDelta = new Vector2(Float(), Float());
            if ((flags & Wheel) != 0) f.Input.WheelNotches = Float();
            if ((flags & PadChanged) != 0)
            {
                f.Input.GamepadConnected = Byte() != 0;
                int mask = VarInt();
                for (int b = 0; b < PadButtons; b++) f.Input.SetGamepadButton((GamepadButton)b, (mask & (1 << b)) != 0);
                for (int a = 0; a < PadAxes; a++) f.Input.SetGamepadAxis((GamepadAxis)a, Float());
            }
            if ((flags & ScreenChanged) != 0)
            {
                f.ScreenWidth = VarInt();
                f.ScreenHeight = VarInt();
                if (f.ScreenWidth <= 0 || f.ScreenHeight <= 0 || f.ScreenWidth > 100_000 || f.ScreenHeight > 100_000) throw new InvalidDataException("screen");
            }
            any = true;
            Index++;
            return true;
        }

        private byte Byte()
        {
            if (at >= data.Length) throw new InvalidDataException("cut short");
            return data[at++];
        }

        private float Float()
        {
            if (at + 4 > data.Length) throw new InvalidDataException("cut short");
            float f = BitConverter.ToSingle(data, at);
            at += 4;
            return f;
        }

        private int VarInt()
        {
            uint v = 0;
            // Five bytes at most. The result can come out negative, so callers that need a range
            // test for it themselves.
            for (int shift = 0; shift < 35; shift += 7)
            {
                byte b = Byte();
                v |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) return (int)v;
            }
            throw new InvalidDataException("varint");
        }
    }

    /// <summary>True when the replay's frames decode cleanly to exactly its frame count.</summary>
    public static bool Validate(Replay replay)
    {
        var r = new Reader(replay.FrameData);
        int n = 0;
        while (r.Next()) n++;
        // Damaged frames throw out of this method, and Replay.Parse turns that into a refusal.
        // Damaged poses count as -1, which cannot match because Parse refuses a negative step
        // count.
        return n == replay.FrameCount && PoseTrack.Count(replay.PoseData) == replay.StepCount;
    }
}
