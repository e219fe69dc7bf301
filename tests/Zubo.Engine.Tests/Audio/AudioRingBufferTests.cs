/*
 * Checks the queue that holds rendered frames until a reader takes them. The sound is a looping
 * ramp whose level tells each frame's place in the stream, and RampIndex turns a sample back into
 * that place, so a lost, repeated or swapped frame shows as a wrong number. One test checks exact
 * counts on a single thread, the other fills and reads from two threads at once.
 */
using Zubo.Engine.Audio;

namespace Zubo.Engine.Tests.Audio;

public class AudioRingBufferTests
{
    private const int RampFrames = 1000;

    /// <summary>A renderer playing a looping ramp 1/1000, 2/1000 … 1: every frame says where it is in the stream.</summary>
    private static AudioRenderer Ramp()
    {
        var renderer = new AudioRenderer(AudioMixer.CreateDefault());
        var clip = AudioClip.FromSamples("ramp", Enumerable.Range(1, RampFrames).Select(i => i / (float)RampFrames).ToArray());
        renderer.Start(clip, renderer.Mixer.Master, 0, loop: true).SetGains(0.5f, 0f);
        return renderer;
    }

    /// <summary>
    /// Undoes the gain of 0.5 set in Ramp: frame 250 has level 0.25, arrives as 0.125, and 0.125 *
    /// 2 * 1000 is 250 again. Neighbours are 0.0005 apart, so rounding takes care of float error.
    /// </summary>
    private static int RampIndex(float sample) => (int)MathF.Round(sample * 2f * RampFrames);

    [Fact]
    public void It_fills_to_its_target_hands_out_the_stream_in_order_and_gives_silence_when_dry()
    {
        var queue = new AudioRingBuffer(capacityFrames: 300);
        var renderer = Ramp();

        queue.Fill(renderer, targetFrames: 250);
        Assert.Equal(250, queue.FilledFrames);
        var first = new float[200 * 2];
        Assert.Equal(200, queue.Read(first));

        queue.Fill(renderer, targetFrames: 1000); // no more than the capacity, wrapping round its end
        // The first read left 50 frames, so this fill adds 250 and the stream has reached frame
        // 500.
        Assert.Equal(300, queue.FilledFrames);
        var rest = new float[400 * 2];
        Assert.Equal(300, queue.Read(rest));

        // Read counts frames but the arrays hold two floats for each: 200 frames from the first
        // read and 300 (600 floats) from the second, with the even places being the left side.
        var frames = first.Concat(rest.Take(600)).Where((_, i) => i % 2 == 0).Select(RampIndex).ToArray();
        Assert.Equal(Enumerable.Range(1, 500), frames);
        Assert.All(rest.Skip(600), s => Assert.Equal(0f, s));
        // The second read asked for 400 frames and found 300.
        Assert.Equal(100, queue.MissedFrames);
    }

    [Fact]
    public async Task A_reader_on_another_thread_gets_every_frame_once_in_order()
    {
        var queue = new AudioRingBuffer(capacityFrames: 2048);
        var renderer = Ramp();
        const int total = 200_000;
        var heard = new List<int>(total);

        var reader = Task.Run(() =>
        {
            // The capacity is no multiple of 441, so the reads cross the end of the buffer at
            // changing places.
            var chunk = new float[441 * 2];
            while (heard.Count < total)
            {
                int got = queue.Read(chunk);
                // A read may come back short when the filler lags behind. Only the frames really
                // delivered are counted, as the silence after them would decode to 0, which is no
                // place on the ramp.
                for (int i = 0; i < got; i++) heard.Add(RampIndex(chunk[2 * i]));
            }
        });
        while (!reader.IsCompleted) queue.Fill(renderer, targetFrames: 1500);
        // Passes on an exception from the reader and makes sure its list is complete before this
        // thread looks at it.
        await reader;

        // The ramp counts from 1 and starts over: frame 999 carries 1000 and frame 1000 carries 1.
        for (int i = 0; i < heard.Count; i++) Assert.Equal(i % RampFrames + 1, heard[i]);
    }
}
