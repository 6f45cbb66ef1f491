using System.Numerics;

namespace Pellgrove.Game.Tests;

/// <summary>Measures that tell sounds apart by ear: how long they last and where their energy sits in pitch.</summary>
internal static class SoundsAnalysis
{
    private const int FrameSize = 2048;

    /// <summary>The energy-weighted mean frequency (Hz) over the whole clip: low for thuds, high for clicks and chimes.</summary>
    public static double SpectralCentroid(float[] samples, int sampleRate)
    {
        var power = new double[FrameSize / 2];
        var frame = new Complex[FrameSize];
        int hop = FrameSize / 2;
        for (int start = 0; start < Math.Max(1, samples.Length - hop); start += hop)
        {
            for (int i = 0; i < FrameSize; i++)
            {
                int at = start + i;
                double window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (FrameSize - 1));
                frame[i] = new Complex(at < samples.Length ? samples[at] * window : 0, 0);
            }
            Fft(frame);
            for (int k = 0; k < power.Length; k++) power[k] += frame[k].Magnitude * frame[k].Magnitude;
        }
        double weighted = 0, total = 0;
        for (int k = 1; k < power.Length; k++)
        {
            weighted += power[k] * k * sampleRate / (double)FrameSize;
            total += power[k];
        }
        return total > 0 ? weighted / total : 0;
    }

    /// <summary>The time (s) by which the clip has put out half its energy: early for a strike, late for a swell.</summary>
    public static double EnergyMidpoint(float[] samples, int sampleRate)
    {
        double total = 0;
        foreach (float s in samples) total += s * s;
        double run = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            run += samples[i] * samples[i];
            if (run >= total / 2) return i / (double)sampleRate;
        }
        return samples.Length / (double)sampleRate;
    }

    private static void Fft(Complex[] data)
    {
        int n = data.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (data[i], data[j]) = (data[j], data[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            var step = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = data[i + k];
                    var v = data[i + k + len / 2] * w;
                    data[i + k] = u + v;
                    data[i + k + len / 2] = u - v;
                    w *= step;
                }
            }
        }
    }
}
