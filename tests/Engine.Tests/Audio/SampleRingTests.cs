using Fipple.Engine.Audio;

namespace Fipple.Tests.Engine.Audio;

/// <summary>The capture ring between the recording thread and the frame.</summary>
public sealed class SampleRingTests
{
    [Fact]
    public void Samples_come_out_in_order_across_the_wrap_and_what_does_not_fit_is_dropped_and_counted()
    {
        var ring = new SampleRing(8);
        var out8 = new float[8];
        Assert.Equal(5, ring.Write(new float[] { 1, 2, 3, 4, 5 }));
        Assert.Equal(3, ring.Read(out8.AsSpan(0, 3)));
        Assert.Equal(new float[] { 1, 2, 3 }, out8[..3]);

        // 2 unread + 6 new fill it exactly (wrapping); 2 more do not fit.
        Assert.Equal(6, ring.Write(new float[] { 6, 7, 8, 9, 10, 11, 12, 13 }));
        Assert.Equal(2, ring.Dropped);
        Assert.Equal(8, ring.Available);
        Assert.Equal(8, ring.Read(out8));
        Assert.Equal(new float[] { 4, 5, 6, 7, 8, 9, 10, 11 }, out8);
        Assert.Equal(0, ring.Read(out8));
    }

    [Fact]
    public void A_writer_thread_and_a_reader_thread_pass_every_sample_once_in_order()
    {
        var ring = new SampleRing(1000);
        const int total = 200_000;
        var writer = new Thread(() =>
        {
            var block = new float[100];
            int next = 0;
            while (next < total)
            {
                for (int i = 0; i < block.Length; i++) block[i] = next + i;
                int taken = ring.Write(block);
                next += taken;
                // Samples not taken were counted as dropped; write them again for this test.
                if (taken < block.Length) Thread.Yield();
            }
        });
        writer.Start();
        var buffer = new float[333];
        int expected = 0;
        while (expected < total)
        {
            int n = ring.Read(buffer);
            for (int i = 0; i < n; i++) Assert.Equal(expected++, buffer[i]);
        }
        writer.Join();
    }

    [Fact]
    public void A_replayed_recording_arrives_at_the_pace_of_the_game_clock_and_a_refusing_capture_fails_with_its_reason()
    {
        double now = 0;
        var samples = Enumerable.Range(0, 1000).Select(i => (float)i).ToArray();
        var replay = new ReplayAudioCapture(samples, 1000);
        replay.UseClock(() => now);
        var buffer = new float[2000];
        Assert.Equal(0, replay.Read(buffer));
        now = 1;
        replay.Start("cap.monitor");
        now = 1.25;
        Assert.Equal(250, replay.Read(buffer));
        Assert.Equal(249, buffer[249]);
        now = 2.5;
        Assert.Equal(1250, replay.Read(buffer));
        Assert.Equal(999, buffer[749]);
        Assert.Equal(0, buffer[750]);

        var none = ReplayAudioCapture.Refusing("no input");
        none.Start(null);
        Assert.Equal(CaptureState.Failed, none.State);
        Assert.Equal("no input", none.FailureReason);
        Assert.Equal(0, none.Read(buffer));
    }
}
