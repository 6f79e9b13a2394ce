using System.IO.Compression;
using System.Text;
using Skidline.Engine.Loop;
using Skidline.Engine.Storage;

namespace Skidline.Replays;

/// <summary>How a recorded run ended.</summary>
public enum RunOutcome : byte { Unfinished = 0, Completed = 1, Failed = 2, TimeUp = 3 }

/// <summary>What a replay says about the run before its frames: where, with what and from which moment.</summary>
public sealed class ReplayHeader
{
    public string GameVersion = "";
    public int LevelNo;
    public string LevelHash = "";
    /// <summary>The seed the game was started with (<c>--seed</c>).</summary>
    public int Seed;
    /// <summary>The state of the game's random numbers when the level came up: the run's own seed.</summary>
    public ulong RandomA, RandomB = 1;
    public int ControlMode;
    public int Paint, Tint, Wheels;
    public int ScreenWidth = 1280, ScreenHeight = 720;
    /// <summary>True when the run had the game's persistent services (booted from the splash), as a played run does.</summary>
    public bool WithServices;
    /// <summary>Who drove: the player through the input (0), or the autopilot through the car's controls, the expert (1) or the novice (2), its mistakes drawn from <see cref="Seed"/>.</summary>
    public byte Driver;
    /// <summary>True when the level came up by a switch inside a frame, whose end (after the switch) belongs to no recorded frame.</summary>
    public bool StartedInFrame;
    public ClockState Clock;
    /// <summary>The saved state as the level found it, in key order.</summary>
    public List<KeyValuePair<string, PrefValue>> Saved = new();
    public RunOutcome Outcome;
    /// <summary>The run clock's time at the finish, 0 when unfinished.</summary>
    public int FinishMs;
}

/// <summary>A state checksum taken at the end of a frame: one part per thing that can drift apart.</summary>
public readonly record struct ReplayChecksum(int Frame, uint CarPose, uint CarMotion, uint LevelState, uint Props);

/// <summary>
/// A recorded level run: the header, every frame's unscaled time step and input (delta-coded), the car's pose at
/// every fixed step (for ghosts) and periodic state checksums. On disk: the 8 bytes "SKIDRPLY", a format version,
/// the length and a SHA-256 prefix of the rest (so damage and a cut are caught), then the rest zlib-compressed.
/// </summary>
public sealed class Replay
{
    public const string Extension = ".skrp";
    public const int FormatVersion = 1;
    private static readonly byte[] Magic = "SKIDRPLY"u8.ToArray();
    /// <summary>No real replay comes near this; larger files are refused before reading.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    private const long MaxPayloadBytes = 256L * 1024 * 1024;
    // Magic, format version, payload length, payload hash prefix, compressed length.
    private const int HeadBytes = 8 + 2 + 4 + 8 + 4;

    public ReplayHeader Header { get; init; } = new();
    /// <summary>Frames as <see cref="ReplayFrames"/> codes them.</summary>
    public byte[] FrameData { get; init; } = Array.Empty<byte>();
    public int FrameCount { get; init; }
    /// <summary>Poses as <see cref="PoseTrack"/> codes them.</summary>
    public byte[] PoseData { get; init; } = Array.Empty<byte>();
    public int StepCount { get; init; }
    public List<ReplayChecksum> Checksums { get; init; } = new();

    public byte[] ToBytes()
    {
        var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            var h = Header;
            w.Write(h.GameVersion);
            w.Write(h.LevelNo);
            w.Write(h.LevelHash);
            w.Write(h.Seed);
            w.Write(h.RandomA);
            w.Write(h.RandomB);
            w.Write(h.ControlMode);
            w.Write(h.Paint); w.Write(h.Tint); w.Write(h.Wheels);
            w.Write(h.ScreenWidth); w.Write(h.ScreenHeight);
            w.Write(h.WithServices);
            w.Write(h.Driver);
            w.Write(h.StartedInFrame);
            var c = h.Clock;
            w.Write(c.Time); w.Write(c.UnscaledTime); w.Write(c.RealtimeSinceStartup); w.Write(c.FixedTime);
            w.Write(c.FixedAccumulator); w.Write(c.FrameCount); w.Write(c.TimeScale); w.Write(c.FixedDeltaTime); w.Write(c.MaximumDeltaTime);
            w.Write(h.Saved.Count);
            foreach (var (key, value) in h.Saved)
            {
                w.Write(key);
                w.Write((byte)value.Kind);
                switch (value.Kind)
                {
                    case PrefKind.Int: w.Write(value.Int); break;
                    case PrefKind.Float: w.Write(value.Float); break;
                    default: w.Write(value.String ?? ""); break;
                }
            }
            w.Write((byte)h.Outcome);
            w.Write(h.FinishMs);
            w.Write(FrameCount);
            w.Write(FrameData.Length);
            w.Write(FrameData);
            w.Write(StepCount);
            w.Write(PoseData.Length);
            w.Write(PoseData);
            w.Write(Checksums.Count);
            foreach (var s in Checksums)
            {
                w.Write(s.Frame); w.Write(s.CarPose); w.Write(s.CarMotion); w.Write(s.LevelState); w.Write(s.Props);
            }
        }
        var file = new MemoryStream();
        file.Write(Magic);
        file.Write(BitConverter.GetBytes((ushort)FormatVersion));
        file.Write(BitConverter.GetBytes((int)payload.Length));
        file.Write(System.Security.Cryptography.SHA256.HashData(payload.GetBuffer().AsSpan(0, (int)payload.Length)).AsSpan(0, 8));
        file.Write(BitConverter.GetBytes(0));
        using (var z = new ZLibStream(file, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(payload.GetBuffer(), 0, (int)payload.Length);
        var bytes = file.ToArray();
        // The compressed length last in the head: a file cut anywhere, even in the stream's trailer, is caught.
        BitConverter.TryWriteBytes(bytes.AsSpan(HeadBytes - 4, 4), bytes.Length - HeadBytes);
        return bytes;
    }

    /// <summary>Writes the replay atomically (a crash leaves the old file or the new one, never half of one).</summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        AtomicFile.WriteAllBytes(path, ToBytes());
    }

    /// <summary>Reads a replay file; a file that is not one, is damaged or is from a newer game throws <see cref="ReplayRefusedException"/>.</summary>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayRefusedException("The replay " + path + " does not exist.");
            if (info.Length > MaxFileBytes) throw new ReplayRefusedException("The file " + path + " is far too large to be a Skidline replay.");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException("The replay " + path + " cannot be read: " + e.Message);
        }
        return Parse(bytes, path);
    }

    /// <summary>Reads a replay's bytes; <paramref name="name"/> names it in refusals.</summary>
    public static Replay Parse(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < Magic.Length + 2 || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayRefusedException("The file " + name + " is not a Skidline replay.");
        int version = BitConverter.ToUInt16(bytes.Slice(Magic.Length, 2));
        if (version > FormatVersion)
            throw new ReplayRefusedException("The replay " + name + " was made by a newer version of the game (replay format " + version + "; this game reads up to " + FormatVersion + ").");
        if (version < 1)
            throw new ReplayRefusedException("The replay " + name + " has an unknown format version (" + version + ").");
        const int Head = HeadBytes;
        if (bytes.Length < Head || BitConverter.ToInt32(bytes.Slice(Head - 4, 4)) != bytes.Length - Head) throw Damaged(name);
        int length = BitConverter.ToInt32(bytes.Slice(Magic.Length + 2, 4));
        if (length < 0 || length > MaxPayloadBytes) throw Damaged(name);
        var payload = new MemoryStream();
        try
        {
            using var z = new ZLibStream(new MemoryStream(bytes[Head..].ToArray()), CompressionMode.Decompress);
            var buffer = new byte[81920];
            int n;
            while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
            {
                payload.Write(buffer, 0, n);
                if (payload.Length > MaxPayloadBytes) throw new InvalidDataException("too large");
            }
        }
        catch (InvalidDataException)
        {
            throw Damaged(name);
        }
        if (payload.Length != length
            || !System.Security.Cryptography.SHA256.HashData(payload.GetBuffer().AsSpan(0, length)).AsSpan(0, 8).SequenceEqual(bytes.Slice(Magic.Length + 6, 8)))
            throw Damaged(name);
        payload.Position = 0;
        try
        {
            using var r = new BinaryReader(payload, Encoding.UTF8);
            var h = new ReplayHeader
            {
                GameVersion = r.ReadString(),
                LevelNo = r.ReadInt32(),
                LevelHash = r.ReadString(),
                Seed = r.ReadInt32(),
                RandomA = r.ReadUInt64(),
                RandomB = r.ReadUInt64(),
                ControlMode = r.ReadInt32(),
                Paint = r.ReadInt32(), Tint = r.ReadInt32(), Wheels = r.ReadInt32(),
                ScreenWidth = r.ReadInt32(), ScreenHeight = r.ReadInt32(),
                WithServices = r.ReadBoolean(),
                Driver = r.ReadByte(),
                StartedInFrame = r.ReadBoolean(),
            };
            h.Clock = new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt32(),
                r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            int saved = Count(r, 100_000);
            for (int i = 0; i < saved; i++)
            {
                string key = r.ReadString();
                var kind = (PrefKind)r.ReadByte();
                PrefValue value = kind switch
                {
                    PrefKind.Int => PrefValue.Of(r.ReadInt32()),
                    PrefKind.Float => PrefValue.Of(r.ReadSingle()),
                    PrefKind.String => PrefValue.Of(r.ReadString()),
                    _ => throw new InvalidDataException("kind"),
                };
                h.Saved.Add(new(key, value));
            }
            h.Outcome = (RunOutcome)r.ReadByte();
            if (!Enum.IsDefined(h.Outcome)) throw new InvalidDataException("outcome");
            h.FinishMs = r.ReadInt32();
            if (h.LevelNo < 0 || h.ScreenWidth <= 0 || h.ScreenHeight <= 0 || h.ScreenWidth > 100_000 || h.ScreenHeight > 100_000
                || h.Driver > 2 || (h.RandomA == 0 && h.RandomB == 0) || !(h.Clock.FixedDeltaTime > 0f) || !float.IsFinite(h.Clock.FixedDeltaTime))
                throw new InvalidDataException("header");
            int frames = Count(r, int.MaxValue);
            var frameData = r.ReadBytes(Count(r, (int)MaxPayloadBytes));
            int steps = Count(r, int.MaxValue);
            var poseData = r.ReadBytes(Count(r, (int)MaxPayloadBytes));
            int sums = Count(r, 10_000_000);
            var checksums = new List<ReplayChecksum>(Math.Min(sums, 100_000));
            for (int i = 0; i < sums; i++)
                checksums.Add(new ReplayChecksum(r.ReadInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32()));
            if (payload.Position != payload.Length) throw new InvalidDataException("trailing bytes");
            var replay = new Replay { Header = h, FrameCount = frames, FrameData = frameData, StepCount = steps, PoseData = poseData, Checksums = checksums };
            // The frames must decode to exactly the count the header gives, or the file was cut or altered.
            if (!ReplayFrames.Validate(replay)) throw new InvalidDataException("frames");
            return replay;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or ArgumentException or FormatException or OverflowException)
        {
            throw Damaged(name);
        }
    }

    private static int Count(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new InvalidDataException("count");
        return n;
    }

    private static ReplayRefusedException Damaged(string name) =>
        new("The replay " + name + " is damaged or cut short and cannot be played.");
}

/// <summary>A replay file that cannot be played; the message is one sentence for the player.</summary>
public sealed class ReplayRefusedException : Exception
{
    public ReplayRefusedException(string message) : base(message) { }
}
