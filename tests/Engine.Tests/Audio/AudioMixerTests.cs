/*
 * Checks the volume arithmetic of AudioMixer: conversion between linear levels and decibels, named
 * parameters, and group gains under the master. The parameter tests share AudioMixer.Default,
 * writing with SetFloat and reading back through GetFloat or a group's gain. xUnit builds a new
 * instance of the class for each test case and disposes it afterwards, so a headless host brackets
 * each case. Nothing is mixed here.
 */
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Tests.Core;

namespace Howlwood.Engine.Tests.Audio;

public class AudioMixerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The scale is 20 * log10(linear), so 0.1 gives -20. Zero and negative input, which have no
    /// logarithm, land on the -80 floor, and 1.5 is held at 0 dB.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(-0.5f, -80f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]
    public void LinearVolumesMapToDecibels(float linear, float decibels)
    {
        MathAssert.Near(decibels, AudioMixer.LinearToDecibels(linear), 1e-3f);
    }

    [Theory]
    [InlineData(-80f, 0.0001f, 0f)]
    [InlineData(-100f, 0.00001f, 0f)]
    [InlineData(-20f, 0.1f, 0.1f)]
    [InlineData(-6.0206f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(6.0206f, 2f, 2f)]
    public void DecibelsReadBackLinearlyAndTheFloorIsSilence(float decibels, float linear, float gain)
    {
        // The two conversions part at the floor: -80 dB is still 0.0001 as a plain number, but as
        // a gain it counts as exact silence.
        MathAssert.Near(linear, AudioMixer.DecibelsToLinear(decibels), 1e-5f);
        MathAssert.Near(gain, AudioMixer.GainOf(decibels), 1e-5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void AVolumeWrittenAndReadBackThroughAParameterSurvives(float volume)
    {
        AudioMixer mixer = AudioMixer.Default;

        Assert.True(mixer.SetFloat("musicVolume", AudioMixer.LinearToDecibels(volume)));
        Assert.True(mixer.GetFloat("musicVolume", out float decibels));

        // A volume of 0 is stored as -80 dB and so reads back as 0.0001, while the group's Gain
        // below returns a true 0.
        MathAssert.Near(Math.Max(volume, 0.0001f), AudioMixer.DecibelsToLinear(decibels), 1e-5f);
        MathAssert.Near(volume, mixer.Music.Gain, 1e-5f);
    }

    /// <summary>
    /// Second row: the master at -6.0206 dB is 0.5 and music at -20 dB is 0.1, so music ends at
    /// 0.05, while sfx at 0 dB keeps the master's 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f)]
    [InlineData(-6.0206f, -20f, 0f, 0.05f, 0.5f)]
    [InlineData(-20f, 0f, -6.0206f, 0.1f, 0.05f)]
    [InlineData(-80f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, -80f, -6.0206f, 0f, 0.5f)]
    public void GroupGainsMultiplyWithTheMaster(float master, float music, float sfx, float musicGain, float sfxGain)
    {
        AudioMixer mixer = AudioMixer.Default;
        mixer.SetFloat("masterVolume", master);
        mixer.SetFloat("musicVolume", music);
        mixer.SetFloat("sfxVolume", sfx);

        MathAssert.Near(musicGain, mixer.Music.EffectiveGain, 1e-5f);
        MathAssert.Near(sfxGain, mixer.Sfx.EffectiveGain, 1e-5f);
        MathAssert.Near(AudioMixer.GainOf(master), mixer.Master.EffectiveGain, 1e-5f);
    }

    [Fact]
    public void ParametersAreKeptWithinTheirRangeAndUnknownNamesAreRefused()
    {
        AudioMixer mixer = AudioMixer.Default;

        mixer.SetFloat("sfxVolume", -300f);
        mixer.GetFloat("sfxVolume", out float low);
        mixer.SetFloat("masterVolume", 90f);
        mixer.GetFloat("masterVolume", out float high);

        // Out-of-range writes are clamped, not refused; a false result is for names the mixer does
        // not know.
        Assert.Equal(AudioMixer.SilenceDecibels, low);
        Assert.Equal(AudioMixer.MaximumDecibels, high);
        Assert.False(mixer.SetFloat("voiceVolume", 0f));
        Assert.False(mixer.GetFloat("voiceVolume", out _));
    }

    [Fact]
    public void AResetPutsEveryParameterBackToZeroDecibels()
    {
        AudioMixer.Default.SetFloat("musicVolume", -30f);

        Runtime.Reset();

        // Default is fetched again after the reset, so the check holds whether the reset restores
        // the mixer or replaces it.
        Assert.True(AudioMixer.Default.GetFloat("musicVolume", out float decibels));
        Assert.Equal(0f, decibels);
        Assert.Equal(1f, AudioMixer.Default.Music.EffectiveGain);
    }
}
