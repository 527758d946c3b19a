/*
 * Checks how AudioMixer turns decibels into a linear gain, and which parameter names and values it
 * accepts.
 */
using Bluelight.Engine.Audio;

namespace Bluelight.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The gain is 10^(dB / 20), so -20 dB gives 0.1. At -80 dB that formula yields 0.0001, which
    /// is also 0 to the three decimals compared.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void MasterVolumeIsInDecibels(float db, float linear)
    {
        var m = new AudioMixer();
        Assert.True(m.SetFloat("MasterVolume", db));
        Assert.Equal(linear, m.MasterLinear, 3);
    }

    [Fact]
    public void OnlyExposedParametersCanBeSetAndClearRestoresTheDefault()
    {
        var m = new AudioMixer();
        Assert.False(m.SetFloat("MusicVolume", -10f));
        Assert.False(m.GetFloat("MusicVolume", out _));
        Assert.False(m.SetFloat("MasterVolume", float.NaN));
        m.SetFloat("MasterVolume", -80f);
        Assert.True(m.GetFloat("MasterVolume", out float v));
        Assert.Equal(-80f, v);
        Assert.True(m.ClearFloat("MasterVolume"));
        m.GetFloat("MasterVolume", out v);
        // The default is 0 dB, which is full volume and not silence.
        Assert.Equal(0f, v);
    }
}
