/*
 * Checks loudness measurement against signals whose result can be worked out by hand. Sine builds
 * the test tones, and the tests feed them to the integrated, momentary and peak figures. They
 * cover the weighting filters, level and channel sums, the gating of silence and quiet passages,
 * sounds shorter than one block, and arguments that must be refused. Expected values are in
 * decibels, so a factor of 2 in energy shows up as 3.01 and a factor of 10 in amplitude as 20.
 */
using RuvevEzarKicking.Platform.Audio;

namespace RuvevEzarKicking.Platform.Tests.Audio;

public sealed class LoudnessTests
{
    /// <summary>
    /// Writes the same tone into each channel, interleaved. The amplitude is the linear peak, not
    /// decibels, and the length counts frames, so two channels give twice as many samples.
    /// </summary>
    private static float[] Sine(int rate, double hz, double seconds, double amplitude, int channels = 1)
    {
        var frames = (int)Math.Round(seconds * rate);
        var x = new float[frames * channels];
        for (var i = 0; i < frames; i++)
            for (var c = 0; c < channels; c++)
                x[i * channels + c] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
        return x;
    }

    [Fact]
    public void At_48_kHz_the_filters_are_the_published_K_weighting_coefficients()
    {
        var (shelf, highPass) = Loudness.KWeighting(48000);

        Assert.Equal(1.53512485958697, shelf.B0, 10);
        Assert.Equal(-2.69169618940638, shelf.B1, 10);
        Assert.Equal(1.19839281085285, shelf.B2, 10);
        Assert.Equal(-1.69065929318241, shelf.A1, 10);
        Assert.Equal(0.73248077421585, shelf.A2, 10);
        // The high-pass numerator is compared exactly, without a tolerance, because these are
        // whole numbers and not results of a calculation.
        Assert.Equal((1, -2, 1), (highPass.B0, highPass.B1, highPass.B2));
        Assert.Equal(-1.99004745483398, highPass.A1, 10);
        Assert.Equal(0.99007225036621, highPass.A2, 10);
    }

    /// <summary>
    /// A sine's mean square is half its squared peak, and 10 log10(1/2) = -3.01, so a full-scale
    /// tone reads -3.01 and one at -20 dBFS reads -23.01. The different sample rates show that the
    /// filters are fitted to the rate and not fixed for 48 kHz.
    /// </summary>
    [Theory]
    [InlineData(48000, 0.0, -3.01)]
    [InlineData(44100, 0.0, -3.01)]
    [InlineData(22050, 0.0, -3.01)]
    [InlineData(22050, -20.0, -23.01)]
    public void A_997_Hz_sine_reads_its_level_minus_three_decibels(int rate, double dbfs, double lufs)
    {
        var x = Sine(rate, 997, 5, Loudness.Amplitude(dbfs));

        Assert.Equal(lufs, Loudness.Integrated(x, rate, 1), 1);
        // The tone is steady, so its loudest block equals its average and both figures agree.
        Assert.Equal(lufs, Loudness.MomentaryMax(x, rate, 1), 1);
        Assert.Equal(dbfs, Loudness.PeakDbfs(x), 1);
    }

    [Fact]
    public void The_same_signal_in_both_channels_reads_three_decibels_louder_than_in_one()
    {
        var mono = Loudness.Integrated(Sine(22050, 997, 3, 0.5), 22050, 1);
        var stereo = Loudness.Integrated(Sine(22050, 997, 3, 0.5, channels: 2), 22050, 2);

        // Channel energies are added, not averaged: twice the energy is 10 log10(2) = 3.01 dB.
        Assert.Equal(3.01, stereo - mono, 2);
    }

    [Fact]
    public void Lows_count_for_less_and_highs_for_more_than_the_middle()
    {
        // Amplitude and length stay the same for each frequency, so any difference in the readings
        // comes from the weighting.
        double At(double hz) => Loudness.Integrated(Sine(44100, hz, 3, 0.5), 44100, 1);

        var middle = At(997);
        Assert.True(middle - At(30) > 3, $"30 Hz is only {middle - At(30):0.0} LU under 1 kHz");
        Assert.InRange(At(8000) - middle, 3.0, 4.5);
    }

    [Fact]
    public void Silence_does_not_count_however_long_it_lasts()
    {
        var rate = 22050;
        var tone = Sine(rate, 997, 2, 0.1);
        // Puts the given seconds of silence both before and after the tone.
        float[] Padded(int seconds)
        {
            var x = new float[tone.Length + 2 * seconds * rate];
            tone.CopyTo(x, seconds * rate);
            return x;
        }

        // only the blocks that overlap the tone's edges differ from the tone alone
        Assert.Equal(Loudness.Integrated(Padded(1), rate, 1), Loudness.Integrated(Padded(30), rate, 1), 6);
        // Blocks that are partly tone and partly silence pass the gate and lower the average a
        // little, so the padded tone may read up to 1 dB less, but not more than the bare one.
        Assert.InRange(Loudness.Integrated(tone, rate, 1) - Loudness.Integrated(Padded(1), rate, 1), 0, 1);
        // With no block above the gate there is nothing to average, and the result is negative
        // infinity rather than NaN or an exception.
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[rate], rate, 1));
        Assert.Equal(double.NegativeInfinity, Loudness.MomentaryMax(new float[rate], rate, 1));
    }

    [Fact]
    public void A_passage_twenty_decibels_quieter_is_gated_out_of_the_integrated_figure()
    {
        var rate = 22050;
        // Amplitudes 0.1 and 0.01 are 20 dB apart, far enough for the quiet half to fall under the
        // gate that is set relative to the loud one.
        var loud = Sine(rate, 997, 10, 0.1);
        var quiet = Sine(rate, 997, 10, 0.01);
        var both = loud.Concat(quiet).ToArray();

        // ungated, the quiet half would pull the mean energy down by 3 dB
        Assert.Equal(Loudness.Integrated(loud, rate, 1), Loudness.Integrated(both, rate, 1), 1);
        // The momentary figure takes the loudest block, so the quiet half cannot change it.
        Assert.Equal(Loudness.Integrated(loud, rate, 1), Loudness.MomentaryMax(both, rate, 1), 1);
    }

    [Fact]
    public void A_sound_shorter_than_a_block_is_measured_over_one_block_of_400_ms()
    {
        var rate = 22050;
        var click = Sine(rate, 997, 0.1, 1.0);

        // a quarter of the block holds the tone: 10 log10(1/4) below the tone's own level
        Assert.Equal(-3.01 - 6.02, Loudness.MomentaryMax(click, rate, 1), 1);
        Assert.Equal(-3.01 - 6.02, Loudness.Integrated(click, rate, 1), 1);
    }

    [Fact]
    public void Samples_that_do_not_split_into_the_channels_are_refused()
    {
        // Three samples cannot be split into two-channel frames, so the call throws instead of
        // dropping the odd sample.
        Assert.Throws<ArgumentException>(() => Loudness.Integrated(new float[3], 22050, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Loudness.KWeighting(0));
    }
}
