/*
 * Checks the WAV writer from two sides. The first test sends a mix through the core's sound into
 * both the file and the rig's own sink, reads the file back with WavReader and compares the two.
 * The second feeds blocks straight to the writer and reads the file while it is still open. Both
 * write to a GUID-named file in the temp folder and delete it in a finally block, so runs side by
 * side do not collide.
 */
using Quorvel.Engine.Audio;

namespace Quorvel.Tests.Audio;

public class WavFileSinkTests
{
    [Fact]
    public void The_file_holds_the_mix_with_a_correct_header_and_length()
    {
        var path = Path.Combine(Path.GetTempPath(), $"quorvel-wav-{Guid.NewGuid():N}.wav");
        try
        {
            var rig = new AudioRig();
            var wav = new WavFileSink(path);
            rig.Core.Sound.AddSink(wav);
            rig.Core.Sound.MasterVolume = 0.5f;
            rig.Source("s", AudioRig.Sine("tone", 0.8f, 10, 441), s => s.Loop = true).Play();
            rig.Core.RunFrames(90);
            wav.Close();
            // The second Close must leave the header and data as they were, since the file is read
            // only after it.
            wav.Close();

            var read = WavReader.Read(path);
            long frames = rig.Core.Sound.FramesMixed;
            // 90 frames at 60 a second are 1.5 s, which is 66150 sample frames.
            Assert.Equal(44100 * 90 / 60, frames);
            Assert.Equal(44100, read.SampleRate);
            Assert.Equal(2, read.Channels);
            Assert.Equal(16, read.BitsPerSample);
            Assert.Equal((uint)(frames * 4), read.DataSize);
            // The RIFF size leaves out its own 8 leading bytes: a 44-byte header minus 8 is 36.
            Assert.Equal(36u + read.DataSize, read.RiffSize);
            Assert.Equal(44 + frames * 4, new FileInfo(path).Length);
            for (int n = 0; n < read.Left.Length; n += 37)
            {
                // 16-bit steps are 1/32767.
                Assert.InRange(read.Left[n] - rig.Sink.Left[n], -4e-5f, 4e-5f);
                Assert.InRange(read.Right[n] - rig.Sink.Right[n], -4e-5f, 4e-5f);
            }
            // The peak is the sine's 0.8 times the master volume of 0.5, so 0.4.
            Assert.InRange(read.Left.Max(), 0.39f, 0.41f);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_file_not_yet_closed_already_has_a_readable_header_after_a_second()
    {
        var path = Path.Combine(Path.GetTempPath(), $"quorvel-wav-{Guid.NewGuid():N}.wav");
        var wav = new WavFileSink(path);
        try
        {
            var block = new float[2 * 1000];
            // 50 blocks of 1000 stereo frames are about 1.13 s, just past the second after which
            // the header must be up to date.
            for (int i = 0; i < 50; i++) wav.Write(block, 44100);
            var read = WavReader.Read(path);
            Assert.True(read.DataSize >= 44100 * 4, $"data size {read.DataSize}");
            Assert.Equal(36u + read.DataSize, read.RiffSize);
        }
        finally
        {
            // The writer must let go of the file first, as Windows refuses to delete one that is
            // held open.
            wav.Dispose();
            File.Delete(path);
        }
    }
}
