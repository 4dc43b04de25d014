namespace Dustline.Engine;

/// <summary>A sound in memory: mono samples from −1 to 1 at a sample rate. Immutable once made.</summary>
public sealed class AudioClip
{
    private static int nextId;

    public AudioClip(string name, float[] samples, int sampleRate = AudioSynth.DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is positive");
        Id = Interlocked.Increment(ref nextId);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Unique for the life of the process; the audio output's cache key.</summary>
    public int Id { get; }
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int FrameCount => Samples.Length;
    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>The loudest sample's magnitude.</summary>
    public float Peak
    {
        get
        {
            var m = 0f;
            foreach (var s in Samples) m = MathF.Max(m, MathF.Abs(s));
            return m;
        }
    }

    /// <summary>Root-mean-square level of the samples from <paramref name="fromSeconds"/> to <paramref name="toSeconds"/>.</summary>
    public float Rms(float fromSeconds, float toSeconds)
    {
        var a = Math.Clamp((int)(fromSeconds * SampleRate), 0, Samples.Length);
        var b = Math.Clamp((int)(toSeconds * SampleRate), a, Samples.Length);
        if (b == a) return 0f;
        double sum = 0;
        for (var i = a; i < b; i++) sum += Samples[i] * Samples[i];
        return (float)Math.Sqrt(sum / (b - a));
    }

    /// <summary>16-bit PCM of the samples.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(Samples[i] * 32767f), -32768, 32767);
        return pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
