/*
 * Checks the replay format from both sides: runs written with ToBytes must come back from
 * FromBytes, and damaged or invented bytes must end in a ReplayFormatException. The helpers build
 * files in layers: Head and Empty write body fields, Pack deflates a body, and Wrap puts the
 * signature, format, length and hash before it. Tests aimed at the parser go through Pack, because
 * a wrong hash would get the file refused before its body is parsed. The helpers spell out the
 * field order by hand, so a change of layout has to be made here as well.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Mudlark.Game.Trial;

namespace Mudlark.Game.Tests.Trial;

/// <summary>The replay file: what goes in comes out, and bytes that are no replay are refused with a reason, never followed.</summary>
public sealed class ReplayFormatTests
{
    [Fact]
    public void A_run_comes_back_as_it_was_written()
    {
        var run = ReplaySamples.Run();
        var back = ReplayFormat.FromBytes(ReplayFormat.ToBytes(run));
        Assert.Equal((run.GameVersion, run.Build), (back.GameVersion, back.Build));
        Assert.Equal((run.Seed, run.StepSeconds, run.Deterministic, run.PhysicsBacklog, run.StartStep, run.Checksum),
            (back.Seed, back.StepSeconds, back.Deterministic, back.PhysicsBacklog, back.StartStep, back.Checksum));
        Assert.Equal(run.Frames, back.Frames);
        Assert.Equal(run.Steps, back.Steps);
        Assert.Equal(run.SplitSteps, back.SplitSteps);
        Assert.Equal(run.FinishTime, back.FinishTime);
        // Comparing the counts first keeps the loop within both lists and catches poses added at
        // the end.
        Assert.Equal(run.Poses.Count, back.Poses.Count);
        for (int i = 0; i < run.Poses.Count; i++)
        {
            Assert.Equal(run.Poses[i].Position, back.Poses[i].Position);
            // The rotation is kept to 1/32767 a component.
            Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(run.Poses[i].Rotation, back.Poses[i].Rotation)) > 0.99999f);
        }
    }

    [Fact]
    public void Frame_times_on_the_clocks_grain_come_back_to_the_bit_in_a_few_bytes_each()
    {
        var r = ReplaySamples.Run();
        var clock = new Random(3);
        // A real clock's frames (each a whole number of grains), a fixed one's and a cut-off hitch among them.
        FrameTiming[] frames =
        [
            .. Enumerable.Range(0, 20_000).Select(i => new FrameTiming((float)((60 + clock.Next(100)) * Mudlark.Engine.Runtime.GameTime.FrameTick), i % 500 == 0)),
            new(0.02f, false), new(1f / 3f, false), new(0f, true),
        ];
        // Steps, splits and poses are the sample's own, so the growth in size measured below comes
        // almost wholly from the 20,003 frames.
        var run = new Replay
        {
            GameVersion = r.GameVersion, Build = r.Build, Seed = r.Seed, StepSeconds = r.StepSeconds, Deterministic = false, PhysicsBacklog = 0f,
            Frames = frames, Steps = r.Steps, StartStep = r.StartStep, SplitSteps = r.SplitSteps, Checksum = r.Checksum, Poses = r.Poses,
        };
        var bytes = ReplayFormat.ToBytes(run);
        // The bit patterns are compared, not the floats, so a time that is off by the last bit or
        // has another sign of zero would fail.
        Assert.Equal(frames.Select(f => (BitConverter.SingleToUInt32Bits(f.Seconds), f.Paused)),
            ReplayFormat.FromBytes(bytes).Frames.Select(f => (BitConverter.SingleToUInt32Bits(f.Seconds), f.Paused)));
        // 20,000 frames (90 s at over 200 a second) in under three bytes each.
        Assert.True(bytes.Length - ReplayFormat.ToBytes(r).Length < 60_000, $"{bytes.Length} bytes");
    }

    [Fact]
    public void A_file_of_the_format_before_frame_ticks_still_reads_for_its_pose_track()
    {
        // The body is written field by field because ToBytes writes the current format. Format 2
        // has the frame time directly after the run count, while the current one puts a code
        // before it.
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            Head(w);
            // One run of 40 frames of 0.02 s, written as the float itself.
            w.Write7BitEncodedInt(1);
            w.Write(0.02f);
            w.Write(false);
            w.Write7BitEncodedInt(40);
            // From here: no steps, start step 0, no splits, checksum 7, then a single pose made of
            // three floats for the position and four shorts for the rotation.
            w.Write7BitEncodedInt(0);
            w.Write7BitEncodedInt(0);
            w.Write7BitEncodedInt(0);
            w.Write(7UL);
            w.Write7BitEncodedInt(1);
            w.Write(1f);
            w.Write(2f);
            w.Write(3f);
            w.Write((short)0);
            w.Write((short)0);
            w.Write((short)0);
            w.Write(short.MaxValue);
        }
        // The header must say format 2, or the reader would take the first byte of the float for a
        // frame time code.
        var old = ReplayFormat.FromBytes(Pack(body.ToArray(), format: 2));
        Assert.Equal(Enumerable.Repeat(new FrameTiming(0.02f, false), 40), old.Frames);
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), Assert.Single(old.Poses).Position);
    }

    [Fact]
    public void Held_inputs_take_one_entry_however_long_they_are_held()
    {
        var held = ReplaySamples.Run(steps: 600);
        // The pattern "is var r" matches whatever it is given and only names the sample inside the
        // expression, so the null branch is never taken. The last step is repeated 60,000 times,
        // and the split at 59,999 is the last valid index.
        var longer = ReplaySamples.Run(steps: 600) is var r ? new Replay
        {
            GameVersion = r.GameVersion, Build = r.Build, Seed = r.Seed, StepSeconds = r.StepSeconds, Deterministic = true, PhysicsBacklog = 0f,
            Frames = r.Frames, Steps = [.. Enumerable.Repeat(r.Steps[^1], 60_000)], StartStep = 0, SplitSteps = [59_999], Checksum = 1, Poses = [],
        } : null!;
        // A hundred times as many steps must still take less room than 600 steps of changing
        // steering. The longer run also carries no poses, so its size is not hidden behind a pose
        // track.
        Assert.True(ReplayFormat.ToBytes(longer).Length < ReplayFormat.ToBytes(held).Length);
    }

    /// <summary>
    /// Each row turns a good file into a bad one and names text the refusal must contain. Offsets
    /// follow the header: bytes 0 to 5 are the signature, byte 6 the format, bytes 7 to 10 the
    /// little-endian length. The fifth byte from the end lies in the deflated data, so flipping a
    /// bit there breaks the hash. The oversized file is all zeros and has no signature either, yet
    /// the size is what must be reported, so that check has to come first.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "empty", _ => [], "not a replay" },
        { "another file", b => "PNG\r\n"u8.ToArray().Concat(b).ToArray(), "not a replay" },
        { "cut short", b => b[..(b.Length / 2)], "cut short" },
        { "a later format", b => { var c = (byte[])b.Clone(); c[6] = 9; return c; }, "format 9" },
        { "a flipped body byte", b => { var c = (byte[])b.Clone(); c[^5] ^= 0x10; return c; }, "hash" },
        { "a huge length", b => { var c = (byte[])b.Clone(); BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(7), int.MaxValue); return c; }, "should be" },
        { "over a megabyte", b => new byte[ReplayFormat.MaxFileBytes + 1], "more than a replay" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_saying_what_is_wrong(string what, Func<byte[], byte[]> damage, string reason)
    {
        var bytes = damage(ReplayFormat.ToBytes(ReplaySamples.Run()));
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.FromBytes(bytes));
        Assert.Contains(reason, e.Message);
        // The label is there to name the row in the test results; the damage does not depend on
        // it.
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>Bodies that pass the hash but lie inside: a writer of its own could make any of them.</summary>
    public static TheoryData<string, Action<BinaryWriter>, string> Lying => new()
    {
        { "a huge version", w => w.Write7BitEncodedInt(int.MaxValue), "game version bytes" },
        { "a huge run of steps", w => { Head(w); w.Write7BitEncodedInt(1); w.Write7BitEncodedInt(1); w.Write(0.02f); w.Write(false); w.Write7BitEncodedInt(1); w.Write7BitEncodedInt(1); w.Write(new byte[6]); w.Write7BitEncodedInt(int.MaxValue); }, "steps" },
        { "a frame of no time", w => { Head(w); w.Write7BitEncodedInt(1); w.Write7BitEncodedInt(1); w.Write(float.NaN); }, "a frame of" },
        { "a frame time of another code", w => { Head(w); w.Write7BitEncodedInt(1); w.Write7BitEncodedInt(3); }, "a frame time coded 3" },
        { "a NaN pose", w => { Head(w); Empty(w); w.Write7BitEncodedInt(1); w.Write(float.NaN); w.Write(0f); w.Write(0f); w.Write((short)0); w.Write((short)0); w.Write((short)0); w.Write(short.MaxValue); }, "not a place" },
        { "a NaN step length", w => { w.Write7BitEncodedInt(1); w.Write((byte)'1'); w.Write7BitEncodedInt(0); w.Write(11); w.Write(float.NaN); }, "physics step" },
        { "a huge build", w => { w.Write7BitEncodedInt(1); w.Write((byte)'1'); w.Write7BitEncodedInt(1 << 20); }, "build bytes" },
        { "splits out of order", w => { Head(w); w.Write7BitEncodedInt(0); w.Write7BitEncodedInt(0); w.Write7BitEncodedInt(0); w.Write7BitEncodedInt(2); w.Write7BitEncodedInt(0); w.Write7BitEncodedInt(0); }, "" },
        { "a body that ends early", w => Head(w), "ends early" },
    };

    [Theory]
    [MemberData(nameof(Lying))]
    public void A_body_that_lies_about_its_counts_is_refused_before_anything_is_made_for_them(string what, Action<BinaryWriter> write, string reason)
    {
        // The body is packed with a true length and hash, so the refusal has to come from reading
        // the fields. A count of int.MaxValue, for example, must be rejected by its value and not
        // by trying to allocate for it.
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true)) write(w);
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.FromBytes(Pack(body.ToArray())));
        Assert.Contains(reason, e.Message);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void A_small_file_that_inflates_without_end_is_refused()
    {
        // 64 blocks of 1 MiB make 64 MiB of zeros, which deflate to some tens of kilobytes.
        var zeros = new MemoryStream();
        using (var deflate = new DeflateStream(zeros, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int i = 0; i < 64; i++) deflate.Write(new byte[1 << 20]);
        // Shows that the limit on the file's size does not apply here, so the refusal below must
        // come from the limit on the inflated size.
        Assert.True(zeros.Length < ReplayFormat.MaxFileBytes);
        // Wrap is used and not Pack, because the bytes are already deflated and a second pass
        // would hide the zeros one layer deeper.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.FromBytes(Wrap(zeros.ToArray())));
        Assert.Contains("inflates past", e.Message);
    }

    /// <summary>
    /// Thousands of mutations of a real file and of its inflated body (bit flips, overwritten and dropped bytes, cuts,
    /// insertions): each reads as a replay or is refused with <see cref="ReplayFormatException"/>, nothing else.
    /// </summary>
    [Fact]
    public void Mutated_files_read_or_are_refused_and_nothing_else_happens()
    {
        var file = ReplayFormat.ToBytes(ReplaySamples.Run(steps: 400));
        var body = Inflate(file);
        // The unmutated body must survive inflating and packing again; otherwise the refusals
        // below could come from the helpers and not from the mutations.
        Assert.Equal(400, ReplayFormat.FromBytes(Pack(body)).Steps.Count);
        // A fixed seed repeats the same mutations on each run, so a failure can be reproduced.
        var random = new Random(34);
        int refused = 0, read = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Most mutations go to the body, re-hashed, so they reach the parser; the rest to the file as it is.
            bool inside = i % 4 != 0;
            // Three of four rounds, 3,000 in all, change the body; the other 1,000 change the
            // finished file, header included.
            var mutated = Mutate(inside ? body : file, random);
            var bytes = inside ? Pack(mutated) : mutated;
            try
            {
                // ReplayFormatException is the one type caught below, so an index, overflow or
                // memory exception escapes the loop and fails the test.
                var replay = ReplayFormat.FromBytes(bytes);
                Assert.All(replay.Poses, p => Assert.True(p.IsFinite));
                Assert.True(replay.Steps.Count <= ReplayFormat.MaxSteps && replay.Frames.Count <= ReplayFormat.MaxFrames);
                read++;
            }
            catch (ReplayFormatException)
            {
                refused++;
            }
        }
        // Guards the test itself: if nearly all mutations ended the same way, one of the two paths
        // would go almost unchecked.
        Assert.True(refused > 1000 && read > 100, $"{refused} refused, {read} read: the mutations should reach both outcomes");
    }

    /// <summary>
    /// Works on a copy, so the same source serves all rounds, and makes one to four edits that may
    /// fall on the same place.
    /// </summary>
    private static byte[] Mutate(byte[] source, Random random)
    {
        var b = source.ToList();
        int edits = 1 + random.Next(4);
        // A removal or a cut at index 0 can leave nothing, and the loop then stops, as there is no
        // byte left to pick.
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = random.Next(b.Count);
            switch (random.Next(6))
            {
                case 0: b[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: b[at] = (byte)random.Next(256); break;
                case 2: b[at] = random.Next(2) == 0 ? (byte)0xff : (byte)0; break;
                case 3: b.RemoveAt(at); break;
                case 4: b.Insert(at, (byte)random.Next(256)); break;
                // Cuts off everything from the chosen byte on; at index 0 the result is empty.
                default: b.RemoveRange(at, b.Count - at); break;
            }
        }
        return [.. b];
    }

    /// <summary>
    /// Writes the fields that open a body: version length and bytes, build length (0, so no bytes
    /// follow), seed 11, step length, deterministic flag and physics backlog. The length 3 must
    /// match the bytes of "0.1", or each later field would be read from the wrong place.
    /// </summary>
    private static void Head(BinaryWriter w)
    {
        w.Write7BitEncodedInt(3);
        w.Write("0.1"u8);
        w.Write7BitEncodedInt(0);
        w.Write(11);
        w.Write(0.02f);
        w.Write(true);
        w.Write(0f);
    }

    /// <summary>No frames, no steps, start 0, no splits, a checksum.</summary>
    private static void Empty(BinaryWriter w)
    {
        w.Write7BitEncodedInt(0);
        w.Write7BitEncodedInt(0);
        w.Write7BitEncodedInt(0);
        w.Write7BitEncodedInt(0);
        w.Write(0UL);
    }

    private static byte[] Inflate(byte[] file)
    {
        // The deflated data starts at byte 19: 6 of signature, 1 of format, 4 of length and 8 of
        // hash.
        using var inflate = new DeflateStream(new MemoryStream(file, 19, file.Length - 19), CompressionMode.Decompress);
        var body = new MemoryStream();
        inflate.CopyTo(body);
        return body.ToArray();
    }

    /// <summary>A body deflated and framed with the right length and hash.</summary>
    private static byte[] Pack(byte[] body, byte format = ReplayFormat.Version)
    {
        var packed = new MemoryStream();
        // The deflate stream writes its last block when disposed, so it has to be closed before
        // the bytes are taken; otherwise the data would end early.
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(body);
        return Wrap(packed.ToArray(), format);
    }

    /// <summary>
    /// Length and hash cover the deflated bytes, not the body, so a reader can check both before
    /// inflating anything.
    /// </summary>
    private static byte[] Wrap(byte[] packed, byte format = ReplayFormat.Version)
    {
        var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write("MUDRUN"u8);
        w.Write(format);
        w.Write(packed.Length);
        w.Write(ReplayFormat.Hash(packed));
        w.Write(packed);
        w.Flush();
        return file.ToArray();
    }
}
