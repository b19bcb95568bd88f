/*
 * Exercises the audio mixer through headless scenes: pitch and looping, roll-off and panning,
 * group volumes, doppler, frame timing and WAV recording. Most tests build their scene with the
 * Scene helper, start the source and read the stereo buffer that Mix fills, with left at even and
 * right at odd indices. The timing and recording tests instead add an output and let game frames
 * drive the mixing. Clips of one constant value make the output equal to that value times the
 * gain, whatever the playhead does.
 */
using System.Buffers.Binary;
using System.Numerics;
using Mudlark.Engine.Audio;
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>Collects what the mixer sends to its outputs.</summary>
    private sealed class Capture : IAudioOutput
    {
        public readonly List<float> Samples = new();
        /// <summary>
        /// The span is valid just for the duration of the call, so its samples are copied out.
        /// </summary>
        public void Write(ReadOnlySpan<float> stereo) => Samples.AddRange(stereo.ToArray());
        public void Dispose() { }
    }

    /// <summary>A scene with a listener at the origin facing +z and one source that does not start by itself.</summary>
    private static (HeadlessGame game, AudioSource source) Scene(AudioClip clip, Vector3 sourceAt)
    {
        // Assigned by the builder when Load runs it. The game is returned running, and the caller
        // has to dispose it.
        AudioSource? source = null;
        var game = new HeadlessGame().WithScene("S", _ =>
        {
            new Node("ears").Add<AudioReceiver>();
            var node = new Node("speaker") { LocalPosition = sourceAt };
            source = node.Add<AudioSource>();
            source.PlayOnEnable = false;
            source.Clip = clip;
        });
        game.Load("S");
        return (game, source!);
    }

    private static AudioClip Constant(float value, int samples) => new("dc", Enumerable.Repeat(value, samples).ToArray());

    [Fact]
    public void Loop_at_pitch_two_reads_every_other_sample_and_wraps_at_the_loop_point()
    {
        // The ramp rises to 0.4995, so each sample is distinct and tells which position was read.
        var data = Enumerable.Range(0, 1000).Select(i => i / 2000f).ToArray();
        var (game, source) = Scene(new AudioClip("ramp", data), Vector3.Zero);
        using (game)
        {
            source.Loop = true;
            source.Pitch = 2f;
            source.Play();
            var mix = new float[1700 * 2];
            game.Engine.Audio.Mix(mix);
            for (int i = 0; i < 1700; i++)
            {
                // Groups as (2 * i) % 1000: frame 499 reads sample 998 and frame 500 is back at
                // sample 0. Positions are whole, so no interpolation blurs the match.
                Assert.Equal(data[2 * i % 1000], mix[2 * i], 5);
                Assert.Equal(data[2 * i % 1000], mix[2 * i + 1], 5);
            }
            Assert.True(source.IsPlaying);
            // 1700 frames at pitch two move 3400 samples, leaving the playhead at 400, about
            // 0.00907 s into the clip.
            Assert.Equal(3400 % 1000 / 44100f, source.Time, 6);
        }
    }

    [Theory]
    // roll-off, source position (x, z), volume, expected left and right gain
    [InlineData(RolloffShape.Logarithmic, 0f, 4f, 1f, 0.25f, 0.25f)]          // min 1 / distance 4
    [InlineData(RolloffShape.Logarithmic, 0f, 0.5f, 1f, 1f, 1f)]              // inside minDistance: full
    [InlineData(RolloffShape.Logarithmic, 0f, 4f, 10f, 0.25f, 0.25f)]         // volume above 1 counts as 1
    [InlineData(RolloffShape.Logarithmic, 2f, 0f, 0.5f, 0.05f, 0.25f)]        // to the right: left ear keeps a fifth
    [InlineData(RolloffShape.Linear, 0f, 60f, 1f, 0.5f, 0.5f)]               // halfway from 10 to 110
    [InlineData(RolloffShape.Linear, 0f, 200f, 1f, 0f, 0f)]                  // beyond maxDistance
    [InlineData(RolloffShape.Custom, 0f, 5.5f, 1f, 0.5f, 0.5f)]              // a tenth of 55 m
    [InlineData(RolloffShape.Custom, 0f, 60f, 1f, 0f, 0f)]
    public void PositionalGainFollowsRolloffVolumeAndSide(RolloffShape mode, float x, float z, float volume, float left, float right)
    {
        var (game, source) = Scene(Constant(0.5f, 4410), new Vector3(x, 0f, z));
        using (game)
        {
            source.Loop = true;
            source.SpatialAmount = 1f;
            source.Rolloff = mode;
            source.Volume = volume;
            // Linear needs its own range: at 60 m the gain is (110 - 60) / (110 - 10) = 0.5. The
            // logarithmic cases keep the default distances.
            if (mode == RolloffShape.Linear) (source.MinDistance, source.MaxDistance) = (10f, 110f);
            if (mode == RolloffShape.Custom) source.MaxDistance = 55f;
            source.Play();
            var mix = new float[256 * 2];
            game.Engine.Audio.Mix(mix);
            // Indices 100 and 101 are the two ears of frame 50. For the source 2 m to the right,
            // distance halves the volume of 0.5 to 0.25, and the left ear gets a fifth of that,
            // 0.05.
            Assert.Equal(0.5f * left, mix[100], 4);
            Assert.Equal(0.5f * right, mix[101], 4);
        }
    }

    [Fact]
    public void A_group_volume_scales_only_the_sources_of_its_group_and_with_the_master()
    {
        var (game, source) = Scene(Constant(0.5f, 4410), Vector3.Zero);
        using (game)
        {
            var mixer = game.Engine.Audio;
            source.Loop = true;
            source.Play();
            var mix = new float[16 * 2];
            // The source is not in group 3 yet, so the first block must come out at full level.
            mixer.SetGroupVolume(3, 0.5f);
            mixer.Mix(mix);
            Assert.All(mix, v => Assert.Equal(0.5f, v, 5));
            source.Group = 3;
            mixer.MasterVolume = 0.5f;
            // The first block ramps to the new gain so the change does not click.
            mixer.Mix(mix);
            // This block runs wholly at the settled gain, 0.5 * 0.5 * 0.5 = 0.125. The buffer is
            // reused, so the check also relies on Mix overwriting what it held.
            mixer.Mix(mix);
            Assert.All(mix, v => Assert.Equal(0.125f, v, 4));
            // Groups count from zero, so GroupCount itself is the first index out of range.
            Assert.Throws<ArgumentOutOfRangeException>(() => mixer.SetGroupVolume(AudioMixer.GroupCount, 1f));
        }
    }

    [Fact]
    public void A_source_moving_in_uneven_physics_steps_keeps_a_steady_doppler_shift_and_starts_at_its_speed()
    {
        // 20 m/s toward the listener, but the node moves 0, 1 or 2 steps of 0.02 s in each 0.02 s block, as bodies
        // do when physics steps and frames do not line up.
        var (game, source) = Scene(Constant(0.1f, 44100), new Vector3(0f, 0f, 200f));
        using (game)
        {
            source.Loop = true;
            source.SpatialAmount = 1f;
            source.MaxDistance = 1000f;
            var mixer = game.Engine.Audio;
            var block = new float[882 * 2];
            // Eight steps in eight blocks average one per block: 0.4 m in 0.02 s is 20 m/s. Over
            // all 80 blocks the node covers 32 m of its 200, so it never passes the listener.
            int[] steps = [1, 1, 0, 2, 1, 0, 1, 2];
            int step = 0;
            void Move() => source.Node.LocalPosition -= new Vector3(0f, 0f, 0.4f * steps[step++ % steps.Length]);
            // The source starts silent while its node already moves: playing, it is heard at its speed at once.
            for (int b = 0; b < 40; b++)
            {
                Move();
                mixer.Mix(block);
            }
            source.Play();
            // Closing in at 20 m/s with sound at 343 m/s raises the pitch by 343 / 323, about
            // 1.062.
            double expected = 343.0 / (343.0 - 20.0);
            for (int b = 0; b < 40; b++)
            {
                Move();
                float before = source.Time;
                mixer.Mix(block);
                // Clip samples read per output frame. Forty blocks read about 37,500 of the 44,100
                // samples, so the loop does not wrap and the difference in Time stays positive.
                double rate = (source.Time - before) * 44100.0 / 882.0;
                Assert.InRange(rate, expected - 0.01, expected + 0.01);
            }
        }
    }

    [Fact]
    public void Two_dimensional_sound_ignores_distance()
    {
        // SpatialAmount keeps its default here, so 300 m to one side must change neither level nor
        // balance.
        var (game, source) = Scene(Constant(0.5f, 4410), new Vector3(300f, 0f, 0f));
        using (game)
        {
            source.Loop = true;
            source.Play();
            var mix = new float[64 * 2];
            game.Engine.Audio.Mix(mix);
            Assert.All(mix, v => Assert.Equal(0.5f, v, 5));
        }
    }

    [Fact]
    public void Frames_follow_frame_time_and_a_one_shot_ends_in_silence()
    {
        var (game, source) = Scene(Constant(0.5f, 4410), Vector3.Zero); // 0.1 s
        using (game)
        {
            var capture = new Capture();
            // Added before the first frame, so the captured samples line up with the mixer's count
            // from zero.
            game.Engine.Audio.AddOutput(capture);
            game.Frames(3, 0.0173f);
            Assert.All(capture.Samples, v => Assert.Equal(0f, v)); // nothing plays yet

            source.Play();
            // Seven frames last 0.121 s, longer than the 0.1 s clip, so the end falls inside the
            // capture.
            game.Frames(7, 0.0173f);
            Assert.False(source.IsPlaying);
            Assert.Equal(0f, source.Time);
            // 10 frames of 0.0173 s = 7629.3 frames: the fraction carries over instead of being lost each frame.
            Assert.Equal(7629, game.Engine.Audio.FramesMixed);
            // Three frames are 2288.79 sample frames, cut to 2288, times two floats each. From
            // there the clip fills 4410 frames and the rest is silence.
            int started = (int)(3 * 0.0173f * 44100) * 2;
            var after = capture.Samples.Skip(started).ToList();
            Assert.All(after.Take(4410 * 2), v => Assert.Equal(0.5f, v, 5));
            Assert.All(after.Skip(4410 * 2), v => Assert.Equal(0f, v));
        }
    }

    [Fact]
    public void Recorder_writes_a_valid_wav_and_keeps_the_header_current_while_recording()
    {
        string path = Path.Combine(Path.GetTempPath(), $"mudlark-{Guid.NewGuid():N}.wav");
        try
        {
            var game = new HeadlessGame().WithScene("S", _ =>
            {
                var s = new Node("engine").Add<AudioSource>();
                s.Clip = Tone(220f, 1f);
                s.Loop = true;
            });
            game.Load("S");
            using (game)
            {
                game.Engine.Audio.AddOutput(new WavRecorder(path));
                // Each default frame mixes 882 sample frames, so 75 of them give 66,150.
                game.Frames(75); // 1.5 s
                // Mid-recording the header already covers the first second, so a killed run leaves a playable file.
                Assert.True(ReadDataBytes(path) >= 44100 * 4);
            }
            // Read after the game has been disposed, so these checks see the finished recording.
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20)));       // PCM
            Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));       // stereo
            Assert.Equal(44100u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
            Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
            uint data = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
            // Four bytes per sample frame, two channels of 16 bits: 264,600 bytes in total.
            Assert.Equal(75 * 882 * 4u, data);
            // The RIFF size leaves out its own 8 leading bytes, so it is the 44-byte header minus
            // 8, plus the data.
            Assert.Equal(36 + data, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
            Assert.Equal(44 + data, (uint)bytes.Length);
            double rms = Math.Sqrt(Enumerable.Range(0, (int)data / 2)
                .Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)) / 32767.0)
                .Average(v => v * v));
            // A sine with peak 0.5 has an RMS near 0.354; the wide range rules out silence and
            // heavy clipping.
            Assert.InRange(rms, 0.05, 0.7);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A whole number of cycles of a sine, so it loops cleanly.</summary>
    private static AudioClip Tone(float hertz, float seconds)
    {
        // The caller has to pick hertz times seconds as a whole number: 220 Hz for 1 s gives 220
        // cycles in 44,100 samples.
        var data = new float[(int)(AudioClip.SampleRate * seconds)];
        for (int i = 0; i < data.Length; i++) data[i] = 0.5f * MathF.Sin(2f * MathF.PI * hertz * i / AudioClip.SampleRate);
        return new AudioClip("tone", data);
    }

    private static uint ReadDataBytes(string path)
    {
        // The recorder still has the file open for writing, so this handle has to allow sharing
        // for writes as well.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var header = new byte[44];
        f.ReadExactly(header);
        return BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(40));
    }
}
