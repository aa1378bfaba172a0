/*
 * Checks the path of a sound from an audio source to the output registered as a service on its
 * world, along with the recording output and the generated clips. The recorder stands in for a
 * real device, so the tests read what was asked to play instead of listening.
 */
using Bowline.Engine.Audio;

namespace Bowline.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void OneShotsGoToTheWorldsOutputWithCombinedVolume()
    {
        using var world = new World(1) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        var output = new RecordingAudioOutput();
        world.SetService<IAudioOutput>(output);
        AudioSource source = new GameObject("Speaker", world).AddComponent<AudioSource>();
        source.Volume = 0.5f;
        source.Pitch = 1.2f;
        AudioClip clip = AudioClip.Sine("Coin", 880f, 0.1f).ApplyEnvelope(0.01f, 0.05f);

        source.PlayOneShot(clip, 0.5f);
        source.Mute = true;
        source.PlayOneShot(clip);

        // Only the first call is recorded, since the source is muted before the second. Its volume
        // is the source's 0.5 times the call's 0.5.
        AudioPlay play = Assert.Single(output.Plays);
        Assert.Same(clip, play.Clip);
        Assert.Equal(0.25f, play.Volume, 4);
        Assert.Equal(1.2f, play.Pitch);
    }

    [Fact]
    public void WithoutAnOutputNothingPlaysAndNothingComplains()
    {
        using var world = new World(1) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        AudioSource source = new GameObject("Speaker", world).AddComponent<AudioSource>();

        source.PlayOneShot(AudioClip.Noise("Hit", 0.05f));

        // A missing output is a normal state, so it must not even log a warning.
        Assert.Equal(0, world.Logger.WarningCount + world.Logger.ErrorCount);
    }

    [Fact]
    public void RecorderKeepsOnlyTheMostRecentPlays()
    {
        var output = new RecordingAudioOutput(capacity: 3);
        var clips = new AudioClip[5];
        for (int i = 0; i < clips.Length; i++)
        {
            clips[i] = AudioClip.Silence($"C{i}", 0.01f);
            output.Play(clips[i], 1f, 1f);
        }

        Assert.Equal(5, output.TotalPlays);
        // The total counts dropped plays too, while the list holds the last three, oldest first.
        Assert.Equal(new[] { "C2", "C3", "C4" }, new[] { output.Plays[0].Clip.Name, output.Plays[1].Clip.Name, output.Plays[2].Clip.Name });
    }

    [Fact]
    public void SynthesisedClipsHaveTheAskedLengthAndStayInRange()
    {
        AudioClip tone = AudioClip.Square("Buzz", 220f, 0.5f, volume: 0.4f, endFrequency: 110f, sampleRate: 8000);
        AudioClip noise = AudioClip.Noise("Hiss", 0.25f, seed: 3).ApplyDecay(0.05f);

        // 0.5 seconds at 8000 samples per second.
        Assert.Equal(4000, tone.SampleCount);
        Assert.Equal(0.5f, tone.Length, 4);
        Assert.All(tone.Samples, s => Assert.InRange(s, -0.4f, 0.4f));
        // The bound is 0.3 halved five times, once for each 0.05 seconds of the 0.25 second clip.
        Assert.True(MathF.Abs(noise.Samples[^1]) <= 0.3f / 32f + 1e-4f);
        // The noise depends on the seed and not on the clip's name.
        Assert.Equal(AudioClip.Noise("Hiss", 0.25f, seed: 3).Samples[10], AudioClip.Noise("Again", 0.25f, seed: 3).Samples[10]);
    }
}
