/*
 * Turns a Replay into the bytes of a file and back. Writing packs the body in memory first,
 * because the header in front of it carries the packed length and hash. Reading goes the other
 * way: size, magic, format, length and hash are checked on the raw bytes, and only then is the
 * body inflated and parsed. The body holds no field names or tags, so WriteBody and ReadBody must
 * keep the same fields in the same order. No state is kept between calls, and the checks report
 * bad input as ReplayFormatException.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Trial;

/// <summary>
/// The replay file: "MUDRUN", a format byte, the body's length and hash, then the body deflated: the game version
/// and build, seed, step length and whether it was recorded reproducibly, the frames and the steps each run-length coded, the splits, the finish checksum and the
/// pose track. Reading trusts nothing: every count is bounded before anything is made for it.
/// </summary>
public static class ReplayFormat
{
    /// <summary>
    /// ToBytes writes this format alone, while FromBytes also takes the older one. A change to the
    /// body's layout needs a new number here and a branch on it in the reading code, as
    /// ReadFrameSeconds has.
    /// </summary>
    public const byte Version = 3;

    /// <summary>The format before frame times were written in clock ticks; still read, for the pose tracks of old bests.</summary>
    private const byte FloatFramesVersion = 2;

    /// <summary>Bigger files are refused unread: a 90-second run takes a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Half an hour of steps at 0.02 s, and of frames at 200 a second.</summary>
    public const int MaxSteps = 90_000;
    public const int MaxFrames = 360_000;
    public const int MaxSplits = 256;
    /// <summary>
    /// Limits the inflated body, 16 MiB, where MaxFileBytes limits the packed file; Inflate applies
    /// it while reading.
    /// </summary>
    private const int MaxBodyBytes = 16 << 20;
    /// <summary>
    /// Limits the game version and the build alike, in UTF-8 bytes: the writer cuts to it and the
    /// reader refuses more.
    /// </summary>
    private const int MaxVersionBytes = 64;

    private static ReadOnlySpan<byte> Magic => "MUDRUN"u8;

    public static byte[] ToBytes(Replay replay)
    {
        var body = new MemoryStream();
        // The writer is disposed first, then the deflate stream, which puts out its last block
        // only then. Taking the packed bytes before both are closed would lose the end of the
        // body.
        using (var deflate = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
            WriteBody(w, replay);
        var packed = body.ToArray();
        var file = new MemoryStream(packed.Length + 32);
        using var head = new BinaryWriter(file);
        head.Write(Magic);
        head.Write(Version);
        head.Write(packed.Length);
        head.Write(Hash(packed));
        head.Write(packed);
        head.Flush();
        return file.ToArray();
    }

    /// <exception cref="ReplayFormatException">The bytes are no replay this build reads; the message says what is wrong.</exception>
    public static Replay FromBytes(ReadOnlySpan<byte> file)
    {
        // 6 + 1 + 4 + 8 = 19 bytes: the length sits at offset 7, the hash at 11 and the body at
        // 19. The check against this length comes before the slices below, which would throw on a
        // shorter file.
        int headLength = Magic.Length + 1 + 4 + 8;
        if (file.Length > MaxFileBytes) throw new ReplayFormatException($"{file.Length} bytes, more than a replay holds");
        if (file.Length < headLength || !file[..Magic.Length].SequenceEqual(Magic)) throw new ReplayFormatException("not a replay file");
        byte version = file[Magic.Length];
        if (version != Version && version != FloatFramesVersion) throw new ReplayFormatException($"replay format {version}; this build reads formats {FloatFramesVersion} and {Version}");
        int length = BitConverter.ToInt32(file[(Magic.Length + 1)..]);
        ulong hash = BitConverter.ToUInt64(file[(Magic.Length + 5)..]);
        var packed = file[headLength..];
        // Compared before the hash, so a truncated file gets a message of its own.
        if (length != packed.Length) throw new ReplayFormatException($"the body should be {length} bytes and is {packed.Length} (cut short?)");
        if (Hash(packed) != hash) throw new ReplayFormatException("the body does not match its hash (damaged)");
        var body = Inflate(packed);
        try
        {
            using var r = new BinaryReader(new MemoryStream(body, writable: false));
            var replay = ReadBody(r, version);
            // The body must be used up exactly; leftover bytes mean that writer and reader
            // disagree about the layout.
            if (r.BaseStream.Position != body.Length) throw new ReplayFormatException("bytes after the pose track");
            return replay;
        }
        catch (EndOfStreamException)
        {
            // Raised by BinaryReader when a value is cut off, and by ReadBody itself when a string
            // is.
            throw new ReplayFormatException("the body ends early");
        }
    }

    private static void WriteBody(BinaryWriter w, Replay replay)
    {
        var version = Encoding.UTF8.GetBytes(replay.GameVersion);
        if (version.Length > MaxVersionBytes) version = version[..MaxVersionBytes];
        w.Write7BitEncodedInt(version.Length);
        w.Write(version);
        var build = Encoding.UTF8.GetBytes(replay.Build);
        if (build.Length > MaxVersionBytes) build = build[..MaxVersionBytes];
        w.Write7BitEncodedInt(build.Length);
        w.Write(build);
        w.Write(replay.Seed);
        w.Write(replay.StepSeconds);
        w.Write(replay.Deterministic);
        w.Write(replay.PhysicsBacklog);

        var frames = replay.Frames;
        // The run count goes first, since the reader loops by it. CountRuns steps with the same
        // RunLength as the loop below, so the two agree: frames A, A, B give a count of 2, then A
        // with 2 and B with 1.
        w.Write7BitEncodedInt(CountRuns(frames));
        for (int i = 0; i < frames.Count;)
        {
            int run = RunLength(frames, i);
            WriteFrameSeconds(w, frames[i].Seconds);
            w.Write(frames[i].Paused);
            w.Write7BitEncodedInt(run);
            i += run;
        }

        var steps = replay.Steps;
        w.Write7BitEncodedInt(CountRuns(steps));
        for (int i = 0; i < steps.Count;)
        {
            int run = RunLength(steps, i);
            var s = steps[i];
            w.Write(s.Steer);
            w.Write(s.Throttle);
            w.Write((byte)s.Flags);
            w.Write(s.Gear);
            // The yaw takes space only when its flag is set. ReadBody tests the same flag to know
            // whether four more bytes follow, and gives 0 otherwise.
            if (s.Has(StepFlags.Righting)) w.Write(s.RightingYaw);
            w.Write7BitEncodedInt(run);
            i += run;
        }

        w.Write7BitEncodedInt(replay.StartStep);
        w.Write7BitEncodedInt(replay.SplitSteps.Count);
        foreach (int split in replay.SplitSteps) w.Write7BitEncodedInt(split);
        w.Write(replay.Checksum);

        w.Write7BitEncodedInt(replay.Poses.Count);
        foreach (var p in replay.Poses)
        {
            w.Write(p.Position.X);
            w.Write(p.Position.Y);
            w.Write(p.Position.Z);
            // A unit quaternion has components within -1 to 1, the range PackUnit can hold.
            var q = Quaternion.Normalize(p.Rotation);
            w.Write(PackUnit(q.X));
            w.Write(PackUnit(q.Y));
            w.Write(PackUnit(q.Z));
            w.Write(PackUnit(q.W));
        }
    }

    // A frame time on the clock's grain is its count of ticks, doubled; any other (a fixed frame time) is 1 and the float.
    private static void WriteFrameSeconds(BinaryWriter w, float seconds)
    {
        // The tick form is used only when the division comes out whole, so other times keep their
        // float. 5 ticks are written as 10. The bound of 2^20 keeps the doubled value at 2,097,150
        // or less, inside what ReadFrameSeconds accepts; a NaN fails the comparisons and goes out
        // as a float.
        double ticks = seconds / GameTime.FrameTick;
        if (ticks >= 0 && ticks < 1 << 20 && ticks == Math.Floor(ticks)) w.Write7BitEncodedInt((int)ticks << 1);
        else
        {
            // Doubled ticks are even, so the odd 1 cannot be mistaken for a count.
            w.Write7BitEncodedInt(1);
            w.Write(seconds);
        }
    }

    private static float ReadFrameSeconds(BinaryReader r, byte version)
    {
        // The older format has a bare float for each run of frames, with no code before it.
        if (version == FloatFramesVersion) return r.ReadSingle();
        int code = Count(r, (1 << 21) - 1, "frame ticks");
        if (code == 1) return r.ReadSingle();
        // Of the odd codes only 1 has a meaning; 3, say, is refused rather than rounded down to 1
        // tick.
        if ((code & 1) != 0) throw new ReplayFormatException($"a frame time coded {code}");
        return (float)((code >> 1) * GameTime.FrameTick);
    }

    private static Replay ReadBody(BinaryReader r, byte version)
    {
        int versionLength = Count(r, MaxVersionBytes, "game version bytes");
        var versionBytes = r.ReadBytes(versionLength);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // cut is turned into the exception FromBytes handles.
        if (versionBytes.Length != versionLength) throw new EndOfStreamException();
        string gameVersion = Encoding.UTF8.GetString(versionBytes);
        if (gameVersion.Any(char.IsControl)) throw new ReplayFormatException("the game version holds control characters");
        int buildLength = Count(r, MaxVersionBytes, "build bytes");
        var buildBytes = r.ReadBytes(buildLength);
        if (buildBytes.Length != buildLength) throw new EndOfStreamException();
        string build = Encoding.UTF8.GetString(buildBytes);
        if (build.Any(char.IsControl)) throw new ReplayFormatException("the build holds control characters");
        int seed = r.ReadInt32();
        float step = r.ReadSingle();
        // Written as a negated range so that NaN, for which both comparisons are false, is refused
        // too. The backlog and frame times below are tested the same way.
        if (!(step >= 0.001f && step <= 0.1f)) throw new ReplayFormatException($"a physics step of {step} s");
        bool deterministic = ReadFlag(r);
        float backlog = r.ReadSingle();
        if (!(backlog >= 0f && backlog <= 1f)) throw new ReplayFormatException($"a physics backlog of {backlog} s");

        int frameRuns = Count(r, MaxFrames, "frame runs");
        var frames = new List<FrameTiming>();
        for (int i = 0; i < frameRuns; i++)
        {
            float seconds = ReadFrameSeconds(r, version);
            if (!(seconds >= 0f && seconds <= 1f)) throw new ReplayFormatException($"a frame of {seconds} s");
            var frame = new FrameTiming(seconds, ReadFlag(r));
            // The limit is the room left, not the whole maximum: after 359,990 frames a run may
            // add at most 10. Small runs therefore cannot add up past MaxFrames, and the steps
            // below follow the same rule.
            int run = Count(r, MaxFrames - frames.Count, "frames");
            for (int k = 0; k < run; k++) frames.Add(frame);
        }

        int stepRuns = Count(r, MaxSteps, "step runs");
        var steps = new List<StepInput>();
        for (int i = 0; i < stepRuns; i++)
        {
            short steer = r.ReadInt16(), throttle = r.ReadInt16();
            var flags = (StepFlags)r.ReadByte();
            byte gear = r.ReadByte();
            float yaw = 0f;
            if ((flags & StepFlags.Righting) != 0)
            {
                yaw = r.ReadSingle();
                if (!float.IsFinite(yaw)) throw new ReplayFormatException("a righting yaw that is no number");
            }
            var input = new StepInput(steer, throttle, flags, gear, yaw);
            int run = Count(r, MaxSteps - steps.Count, "steps");
            for (int k = 0; k < run; k++) steps.Add(input);
        }

        // May equal the number of steps, one past the last index, so it must not be used to index
        // Steps unchecked.
        int start = Count(r, steps.Count, "the start step");
        int splitCount = Count(r, MaxSplits, "splits");
        var splits = new List<int>(splitCount);
        for (int i = 0; i < splitCount; i++)
        {
            int split = Count(r, steps.Count, "a split's step");
            // The first split may not precede the start, nor a later one its predecessor; equal
            // steps pass. From start 40, splits 90, 90, 200 are accepted and 90, 80 refused.
            // Replay.FinishStep relies on this order, taking the last split as the finish.
            if (split < (i == 0 ? start : splits[^1])) throw new ReplayFormatException("splits out of order");
            splits.Add(split);
        }
        ulong checksum = r.ReadUInt64();

        // Ties the track to the run's length: 4,500 steps allow 4,500 / 5 + 2 = 902 poses.
        int poseCount = Count(r, steps.Count / Replay.PoseInterval + 2, "poses");
        var poses = new List<PoseSample>(poseCount);
        for (int i = 0; i < poseCount; i++)
        {
            var position = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var q = new Quaternion(UnpackUnit(r.ReadInt16()), UnpackUnit(r.ReadInt16()), UnpackUnit(r.ReadInt16()), UnpackUnit(r.ReadInt16()));
            // A packed unit quaternion comes back with a length near 1. One under 0.5 is refused
            // before Normalize, which would make NaN of all zeros.
            if (q.LengthSquared() < 0.25f) throw new ReplayFormatException($"pose {i} has no rotation");
            var pose = new PoseSample(position, Quaternion.Normalize(q));
            // Besides NaN and infinity, this refuses positions a million units or more from the
            // origin.
            if (!pose.IsFinite) throw new ReplayFormatException($"pose {i} is not a place");
            poses.Add(pose);
        }
        return new Replay
        {
            GameVersion = gameVersion,
            Build = build,
            Seed = seed,
            StepSeconds = step,
            Deterministic = deterministic,
            PhysicsBacklog = backlog,
            Frames = frames,
            Steps = steps,
            StartStep = start,
            SplitSteps = splits,
            Checksum = checksum,
            Poses = poses,
        };
    }

    private static byte[] Inflate(ReadOnlySpan<byte> packed)
    {
        // The span is copied because a MemoryStream needs an array behind it.
        using var inflate = new DeflateStream(new MemoryStream(packed.ToArray()), CompressionMode.Decompress);
        var body = new MemoryStream();
        var buffer = new byte[16384];
        try
        {
            int n;
            while ((n = inflate.Read(buffer)) > 0)
            {
                // A small file that inflates without end is refused, not followed.
                if (body.Length + n > MaxBodyBytes) throw new ReplayFormatException("the body inflates past any replay's size");
                body.Write(buffer, 0, n);
            }
        }
        catch (InvalidDataException)
        {
            throw new ReplayFormatException("the body does not inflate (damaged)");
        }
        return body.ToArray();
    }

    /// <summary>
    /// Stricter than BinaryReader.ReadBoolean, which takes any non-zero byte as true.
    /// </summary>
    private static bool ReadFlag(BinaryReader r) => r.ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new ReplayFormatException($"a flag byte of {b}"),
    };

    /// <summary>
    /// Reads a 7-bit encoded number and accepts 0 to max, both included. Callers use it for step
    /// indices as well as counts. Five encoded bytes can form a negative int, hence the test below
    /// zero.
    /// </summary>
    private static int Count(BinaryReader r, int max, string what)
    {
        int n;
        try { n = r.Read7BitEncodedInt(); }
        catch (FormatException) { throw new ReplayFormatException($"a count of {what} that is no number"); }
        if (n < 0 || n > max) throw new ReplayFormatException($"{n} {what}, more than the {max} allowed");
        return n;
    }

    private static int CountRuns<T>(IReadOnlyList<T> items)
    {
        int runs = 0;
        for (int i = 0; i < items.Count; i += RunLength(items, i)) runs++;
        return runs;
    }

    /// <summary>
    /// Needs from to be a valid index and returns at least 1, which is what lets the loops that
    /// advance by it end.
    /// </summary>
    private static int RunLength<T>(IReadOnlyList<T> items, int from)
    {
        var comparer = EqualityComparer<T>.Default;
        int end = from + 1;
        while (end < items.Count && comparer.Equals(items[end], items[from])) end++;
        return end - from;
    }

    /// <summary>
    /// Scales -1 to 1 onto -32767 to 32767, so 0.5 becomes 16384 and reads back as about 0.50002.
    /// </summary>
    private static short PackUnit(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue);

    /// <summary>
    /// -32768 is never written but can stand in a file; raising it to -32767 keeps the result from
    /// falling below -1.
    /// </summary>
    private static float UnpackUnit(short v) => Math.Max(v, (short)-short.MaxValue) / (float)short.MaxValue;

    /// <summary>FNV-1a, 64 bits.</summary>
    internal static ulong Hash(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            // XOR before multiplying, with the product wrapping at 64 bits. Any change here makes
            // existing files fail their hash check.
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }
}
