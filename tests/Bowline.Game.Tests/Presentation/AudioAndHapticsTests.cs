/*
 * Checks when sounds and vibrations are played, skipped or changed by settings and remote values.
 * Each test builds its own PresentationFixture, whose recorders list what reached the audio and
 * haptic outputs. Calls go through the static members of AudioManager and HapticManager, while
 * clip records and configurations are reached through the fixture's instance, so the fixture must
 * exist before the first static call. Time passes only through the fixture's Step, which makes the
 * rate limits predictable.
 */
using Bowline.Engine.Audio;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Game.Tests.Presentation;

public class AudioAndHapticsTests
{
    [Fact]
    public void NonDominatingPlayOfTheSameClipWithinTheIntervalIsSkipped()
    {
        using var f = new PresentationFixture();
        AudioManager.PlaySound(SoundID.Shoot, false);
        f.Step(0.05f);
        // Only 0.05 s after the first play, so the limit still holds and the count stays at 1.
        AudioManager.PlaySound(SoundID.Shoot, false);
        Assert.Equal(1, f.Audio.CountOf("Shoot"));

        // Another clip is never held back by the first one's limit.
        AudioManager.PlaySound(SoundID.ProjectileHit, false);
        Assert.Equal(1, f.Audio.CountOf("ProjectileHit"));

        // Now 0.11 s have passed since the first play, enough for the same clip to sound again.
        f.Step(0.06f);
        AudioManager.PlaySound(SoundID.Shoot, false);
        Assert.Equal(2, f.Audio.CountOf("Shoot"));
    }

    [Fact]
    public void DominatingPlaysIgnoreTheLimitButStillRestartIt()
    {
        using var f = new PresentationFixture();
        // Leaving out the second argument makes the play dominating, so two calls in the same
        // instant both sound.
        AudioManager.PlaySound(SoundID.Button);
        AudioManager.PlaySound(SoundID.Button);
        Assert.Equal(2, f.Audio.CountOf("Button"));

        // The dominating play set the time, so a soft play right after is skipped.
        AudioManager.PlaySound(SoundID.Button, false);
        Assert.Equal(2, f.Audio.CountOf("Button"));
    }

    [Fact]
    public void SoundOffPlaysNothingAndNotTheClipsVibrationEither()
    {
        using var f = new PresentationFixture();
        // The preset ties a vibration to the clip, so an empty haptic list below proves that the
        // sound switch suppressed it as well.
        f.AudioManager.GetClipData(SoundID.HitObstacle)!.hapticPreset = HapticPresetType.HeavyImpact;
        AudioManager.IsSoundEnabled = false;
        AudioManager.PlaySound(SoundID.HitObstacle);
        Assert.Equal(0, f.Audio.TotalPlays);
        Assert.Empty(f.Haptics.Played);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, f.Settings.GetInt(PlayerPrefKeys.IsSoundEnabled, -1));

        AudioManager.IsSoundEnabled = true;
        Assert.Equal(1, f.Settings.GetInt(PlayerPrefKeys.IsSoundEnabled, -1));
        AudioManager.PlaySound(SoundID.HitObstacle);
        Assert.Equal(1, f.Audio.TotalPlays);
        Assert.Equal(new[] { (int)HapticPresetType.HeavyImpact }, f.Haptics.Played);
    }

    /// <summary>
    /// Null leaves both keys missing, which reads as on. Among stored values only 1 means on, so 2
    /// and -1 read as off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void StoredSwitchReadsOnOnlyWhenMissingOrOne(int? stored, bool expected)
    {
        using var f = new PresentationFixture();
        if (stored.HasValue)
        {
            // Written straight to the settings after the fixture was built, so the switches must
            // reflect the stored value and not one read earlier.
            f.Settings.SetInt(PlayerPrefKeys.IsSoundEnabled, stored.Value);
            f.Settings.SetInt(PlayerPrefKeys.IsVibrationEnabled, stored.Value);
        }

        Assert.Equal(expected, AudioManager.IsSoundEnabled);
        Assert.Equal(expected, HapticManager.IsVibrationEnabled);
    }

    [Fact]
    public void ClipWithAPresetSoundsWithoutVibratingWhileVibrationIsOff()
    {
        using var f = new PresentationFixture();
        f.AudioManager.GetClipData(SoundID.Break)!.hapticPreset = HapticPresetType.RigidImpact;
        // Only vibration is off here: unlike the sound switch, it must not silence the other
        // output.
        HapticManager.IsVibrationEnabled = false;
        AudioManager.PlaySound(SoundID.Break);
        Assert.Equal(1, f.Audio.CountOf("Break"));
        Assert.Empty(f.Haptics.Played);
    }

    [Fact]
    public void DisabledRecordNeverPlaysAndVolumeAndPitchReachTheOutput()
    {
        using var f = new PresentationFixture();
        f.AudioManager.GetClipData(SoundID.Fail)!.Enabled = false;
        AudioClipData coin = f.AudioManager.GetClipData(SoundID.HitMoneyStack)!;
        coin.Volume = 0.5f;
        coin.EnableRandomPitch = true;
        f.AudioManager.audioConfigs!.RandomPitchRange = new System.Numerics.Vector2(1.2f, 1.3f);
        f.AudioManager.audioSource!.Volume = 0.8f;

        AudioManager.PlaySound(SoundID.Fail);
        AudioManager.PlaySound(SoundID.HitMoneyStack);
        // Two clips were requested; the single recorded play shows that the disabled one never
        // reached the output.
        AudioPlay play = Assert.Single(f.Audio.Plays);
        Assert.Equal("HitMoneyStack", play.Clip.Name);
        // The clip's 0.5 is multiplied by the source's 0.8, giving 0.4.
        Assert.Equal(0.4f, play.Volume, 4);
        Assert.InRange(play.Pitch, 1.2f, 1.3f);

        AudioManager.PlaySound(SoundID.Button);
        // Button has no random pitch enabled, so it plays at 1 even though the shared pitch range
        // starts at 1.2.
        Assert.Equal(1f, f.Audio.Plays[^1].Pitch);
    }

    [Fact]
    public void GlobalVolumeIsAppliedAtInitialisationOnly()
    {
        var configs = AudioConfigs.CreateDefault();
        configs.GlobalVolume = 0.6f;
        using var f = new PresentationFixture(configs);
        Assert.Equal(0.6f, f.AudioManager.audioSource!.Volume);
        // The source took 0.6 when the fixture was built; changing the configuration later does
        // not reach it.
        configs.GlobalVolume = 0.1f;
        AudioManager.PlaySound(SoundID.Button);
        Assert.Equal(0.6f, f.Audio.Plays[0].Volume, 4);
    }

    [Fact]
    public void VibrationSwitchStoresOnlyAChangeAndDrivesTheLibrarySwitch()
    {
        using var f = new PresentationFixture();
        // Turned off by hand first, so that an unwanted write by the setter would show up as true.
        f.Haptics.IsEnabled = false;
        HapticManager.IsVibrationEnabled = true;
        // Same as the (missing = on) stored value: nothing stored, the library's flag untouched.
        Assert.False(f.Settings.HasKey(PlayerPrefKeys.IsVibrationEnabled));
        Assert.False(f.Haptics.IsEnabled);

        HapticManager.IsVibrationEnabled = false;
        Assert.Equal(0, f.Settings.GetInt(PlayerPrefKeys.IsVibrationEnabled, -1));
        // Dominating, so the rate limit cannot be the reason that nothing plays; only the switch
        // can.
        HapticManager.DoHaptic(HapticPresetType.Success, true);
        Assert.Empty(f.Haptics.Played);

        // A real change from the stored 0, so this time the setter also turns the library's flag
        // on.
        HapticManager.IsVibrationEnabled = true;
        Assert.True(f.Haptics.IsEnabled);
        HapticManager.DoHaptic(HapticPresetType.Success, true);
        Assert.Equal(new[] { (int)HapticPresetType.Success }, f.Haptics.Played);
    }

    [Fact]
    public void HapticRateLimitIsGlobalAndDominatingVibrationsIgnoreIt()
    {
        using var f = new PresentationFixture(minHapticInterval: 0.2f);
        // Leaving out the second argument makes a vibration subject to the limit, the opposite of
        // PlaySound's default.
        HapticManager.DoHaptic(HapticPresetType.LightImpact);
        // Skipped although its preset differs, because the limit is shared by the presets and not
        // kept for each one.
        HapticManager.DoHaptic(HapticPresetType.SoftImpact);
        f.Step(0.1f);
        HapticManager.DoHaptic(HapticPresetType.MediumImpact);
        HapticManager.DoHaptic(HapticPresetType.Failure, true);
        // Three steps of 0.1 s pass the 0.2 s interval even when counted from the dominating
        // vibration.
        f.Step(0.1f, 3);
        HapticManager.DoHaptic(HapticPresetType.SoftImpact);
        // The values are LightImpact, Failure and SoftImpact; the first SoftImpact and the
        // MediumImpact were held back.
        Assert.Equal(new[] { 4, 3, 8 }, f.Haptics.Played);
    }

    [Fact]
    public void ReactionPlaysTheSoundAndTheVibration()
    {
        using var f = new PresentationFixture();
        FeelingsManager.Reaction(SoundID.PlayerUpgrade, HapticPresetType.MediumImpact, true);
        Assert.Equal(1, f.Audio.CountOf("PlayerUpgrade"));
        // 5 is the value of MediumImpact, the preset passed above.
        Assert.Equal(new[] { 5 }, f.Haptics.Played);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RemoteValuesBindUnderTheSoundNamePrefixWhateverTheConfigurationsSwitch(bool autoRemoteConfig)
    {
        using var f = new PresentationFixture();
        f.World.SetService(new GameConfigs { AutoRemoteConfig = autoRemoteConfig });
        // Per-clip keys join the sound's name and the field, as in ShootVolume, while
        // MinSoundInterval stands without a prefix. The client has to be registered before
        // ApplyRemoteConfigs runs.
        f.World.SetService<Bowline.Engine.Services.IRemoteConfigClient>(Bowline.Engine.Services.JsonRemoteConfigClient.FromText(
            "{\"ShootVolume\": 0.25, \"ShootEnabled\": false, \"ButtonVolume\": 0.5, \"MinSoundInterval\": 0.3, \"GlobalVolume\": 0.2}"));
        f.AudioManager.ApplyRemoteConfigs();
        Assert.True(f.AudioManager.IsRemoteConfigApplied);
        Assert.Equal(0.25f, f.AudioManager.GetClipData(SoundID.Shoot)!.Volume);
        Assert.False(f.AudioManager.GetClipData(SoundID.Shoot)!.Enabled);
        Assert.Equal(0.5f, f.AudioManager.GetClipData(SoundID.Button)!.Volume);
        // No key names Break, so its volume keeps the value it had.
        Assert.Equal(1f, f.AudioManager.GetClipData(SoundID.Break)!.Volume);
        Assert.Equal(0.3f, f.AudioManager.audioConfigs!.MinSoundInterval);
        // The source volume was set at initialisation and stays.
        Assert.Equal(1f, f.AudioManager.audioSource!.Volume);
        // Values that are absent for a clip must not be reported as warnings.
        Assert.Equal(0, f.World.Logger.WarningCount);
    }

    [Fact]
    public void SlowmoSwitchesTheTimeScale()
    {
        using var f = new PresentationFixture();
        var toggler = new Bowline.Engine.GameObject("Slowmo", f.World).AddComponent<SlowmoToggler>();
        toggler.Slowmo(true);
        Assert.Equal(0.25f, f.World.Time.TimeScale);
        toggler.Slowmo(false);
        // Switching off restores normal speed, so the scale does not stay at a quarter.
        Assert.Equal(1f, f.World.Time.TimeScale);
    }
}
