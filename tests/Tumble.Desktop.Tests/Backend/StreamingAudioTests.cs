using System.Diagnostics;
using Microsoft.Xna.Framework;
using Tumble.Engine;
using Tumble.Engine.MonoGame;

namespace Tumble.Desktop.Tests.Backend;

/// <summary>
/// The real OpenAL device (the null driver where the machine has no sound output): a streamed clip's position
/// must track the wall clock, which the music timeline depends on.
/// </summary>
[Collection("Static")]
public sealed class StreamingAudioTests
{
    [Fact]
    public void A_streamed_clip_position_tracks_the_wall_clock_and_loops()
    {
        var device = AudioStartup.CreateDevice();
        if (device is not MonoGameAudioDevice backend)
        {
            Assert.True(device.IsSilent, "no OpenAL device and no silent fallback");
            return; // nothing to measure without OpenAL; the silent device is covered by the engine tests
        }
        try
        {
            var clip = ToneGenerator.Sine("tone", 440, 0.5f, 0.2f, 22050, channels: 2);
            var voice = backend.CreateVoice(clip);
            voice.Loop = true;
            voice.Play(0);
            var clock = Stopwatch.StartNew();
            var errors = new List<double>();
            long previous = 0;
            int wraps = 0;
            while (clock.Elapsed.TotalSeconds < 1.3)
            {
                FrameworkDispatcher.Update();
                backend.Update();
                long position = voice.Position;
                if (position < previous) wraps++;
                previous = position;
                double heard = wraps * 0.5 + position / 22050.0;
                if (clock.Elapsed.TotalSeconds > 0.2) errors.Add(heard - clock.Elapsed.TotalSeconds);
                Thread.Sleep(10);
            }
            Assert.True(voice.IsPlaying);
            Assert.True(wraps >= 2, "the loop did not wrap: " + wraps);
            // A fixed output latency is fine; what matters is that the position neither jumps nor drifts.
            double spread = errors.Max() - errors.Min();
            Assert.True(spread < 0.04, "position strayed from the wall clock by " + spread.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s");
            voice.Dispose();
        }
        finally
        {
            backend.Dispose();
        }
    }
}
