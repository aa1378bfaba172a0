/*
 * Checks the audio and UI settings content and the synthesised sound clips. Shipped files are
 * found by walking up from the test binaries to a `content` folder and must load with usable
 * values. The bad-input cases skip the disk and hand inline JSON to the `Parse` methods, expecting
 * a `ContentException` that pins down the mistake. The last test builds the clips in memory and
 * measures their samples directly.
 */
using Bowline.Engine.Audio;
using Bowline.Game.Content;
using Bowline.Game.Presentation;

namespace Bowline.Game.Tests.Presentation;

public class AudioContentTests
{
    private static string ContentFile(string name)
    {
        // Climbs from the test output folder towards the drive root, so the nearest ancestor
        // holding `content/name` wins. `Parent` is null above the root, which ends the loop and
        // leads to the exception.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content", name);
            if (File.Exists(candidate))
                return candidate;
        }

        throw new FileNotFoundException(name);
    }

    [Fact]
    public void ShippedFilesLoadWithARecordForEverySound()
    {
        AudioConfigs audio = AudioConfigsFile.Load(ContentFile(AudioConfigsFile.FileName));
        // Adding a `SoundID` value without a record in the shipped file fails here.
        Assert.Equal(Enum.GetValues<SoundID>().Length, audio.AudioClipDatas.Length);
        Assert.InRange(audio.GlobalVolume, 0.01f, 1f);
        Assert.Equal(0.1f, audio.MinSoundInterval);
        Assert.False(audio.AudioClipDatas[0].EnableRandomPitch);

        UiConfigs ui = UiConfigs.Load(ContentFile(UiConfigs.FileName));
        Assert.True(UiConfigs.IsSafeWebAddress(ui.PrivacyPolicyUrl));
    }

    [Theory]
    [InlineData("[]", "$")]
    [InlineData("{\"AudioClipDatas\": 3}", "$.AudioClipDatas")]
    [InlineData("{\"AudioClipDatas\": [{\"SoundID\": \"Boom\"}]}", "$.AudioClipDatas[0].SoundID")]
    [InlineData("{\"AudioClipDatas\": [{}]}", "$.AudioClipDatas[0].SoundID")]
    [InlineData("{\"AudioClipDatas\": [{\"SoundID\": \"Shoot\", \"Volume\": 1.5}]}", "$.AudioClipDatas[0].Volume")]
    [InlineData("{\"AudioClipDatas\": [{\"SoundID\": \"Shoot\"}, {\"SoundID\": \"Shoot\"}]}", "$.AudioClipDatas[1].SoundID")]
    [InlineData("{\"AudioClipDatas\": [{\"SoundID\": \"Shoot\", \"hapticPreset\": \"Buzz\"}]}", "$.AudioClipDatas[0].hapticPreset")]
    [InlineData("{\"AudioClipDatas\": [{\"SoundID\": \"Shoot\", \"Enabled\": 1}]}", "$.AudioClipDatas[0].Enabled")]
    [InlineData("{\"RandomPitchRange\": [1.2, 0.8], \"AudioClipDatas\": []}", "$.RandomPitchRange")]
    [InlineData("{\"MinSoundInterval\": -1, \"AudioClipDatas\": []}", "$.MinSoundInterval")]
    [InlineData("{ nope", "$")]
    public void BadAudioFilesNameTheFileThePathAndTheReason(string json, string path)
    {
        ContentException e = Assert.Throws<ContentException>(() => AudioConfigsFile.Parse(json, "audio-configs.json"));
        // Exactly one problem is allowed, so a follow-on complaint about the same mistake fails
        // too. Indices in the path count from 0: with two `Shoot` records the repeat at `[1]` is
        // blamed, not the first.
        ContentProblem problem = Assert.Single(e.Problems);
        Assert.Equal("audio-configs.json", problem.File);
        Assert.Equal(path, problem.Path);
    }

    [Theory]
    [InlineData("http://example.com/privacy")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://user:pw@example.com/")]
    [InlineData("not a url")]
    public void OnlyPlainHttpsPrivacyAddressesAreAccepted(string url)
    {
        Assert.False(UiConfigs.IsSafeWebAddress(url));
        // The address is pasted into the JSON unescaped, so a new case must not contain quotes or
        // backslashes, or it would fail for bad JSON instead.
        Assert.Throws<ContentException>(() => UiConfigs.Parse("{\"PrivacyPolicyUrl\": \"" + url + "\"}"));
    }

    [Fact]
    public void TheTenSoundsAreShortDistinctAudibleAndInRange()
    {
        AudioClip[] clips = SoundSynth.CreateAll();
        Assert.Equal(10, clips.Length);
        var names = new HashSet<string>();
        foreach (AudioClip clip in clips)
        {
            // `Add` returns false for a name already in the set, which is how a repeated name is
            // caught.
            Assert.True(names.Add(clip.Name));
            Assert.Equal(44100, clip.SampleRate);
            Assert.InRange(clip.Length, 0.03f, 1.2f);
            float peak = 0f;
            foreach (float s in clip.Samples)
                peak = MathF.Max(peak, MathF.Abs(s));
            // The lower bound rejects a silent clip, the upper one a sample beyond full scale.
            Assert.InRange(peak, 0.05f, 1f);
            // Edges are faded so no clip clicks on start or stop.
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f);
        }

        // Two separate syntheses are compared sample by sample, so creating a sound must give the
        // same result each time.
        Assert.Equal(SoundSynth.Create(SoundID.Break).Samples, SoundSynth.Create(SoundID.Break).Samples);
    }
}
