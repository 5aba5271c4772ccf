/*
 * Turns a dry mono signal into its reverberant tail, one sample per Process call. Each sample
 * passes through a pre-delay line and feeds the combs in parallel, then their sum runs through the
 * allpasses in series. Buffers and positions persist between calls, so samples must arrive in
 * order, and a second signal sent through the same instance would pick up the first one's tail.
 */
namespace SoundSynth;

/// <summary>Mono Schroeder/Moorer room (eight damped combs into four allpasses) with a short pre-delay.</summary>
public sealed class Reverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTuning = [556, 441, 341, 225];

    private readonly double[][] combs;
    private readonly int[] combPos;
    private readonly double[] combStore;
    private readonly double[][] allpasses;
    private readonly int[] allpassPos;
    private readonly double[] preDelay;
    private int prePos;
    private readonly double feedback;
    private readonly double damp;

    /// <param name="room">0..1, longer tail as it grows.</param>
    /// <param name="damping">0..1, darker tail as it grows.</param>
    public Reverb(int rate, double room, double damping, double preDelaySeconds = 0.012)
    {
        // Tunings are sample counts at 44100 Hz; scaling keeps the delay times at other rates, so
        // 1116 becomes 558 at 22050.
        double scale = rate / 44100.0;
        combs = CombTuning.Select(n => new double[Math.Max(1, (int)(n * scale))]).ToArray();
        combPos = new int[combs.Length];
        combStore = new double[combs.Length];
        allpasses = AllpassTuning.Select(n => new double[Math.Max(1, (int)(n * scale))]).ToArray();
        allpassPos = new int[allpasses.Length];
        preDelay = new double[Math.Max(1, (int)(preDelaySeconds * rate))];
        // Stays within 0.7 to 0.98, below 1, so the comb loops die away; room 0.7 gives 0.896.
        feedback = 0.7 + 0.28 * Math.Clamp(room, 0, 1);
        damp = 0.4 * Math.Clamp(damping, 0, 1);
    }

    /// <summary>Feeds one sample and returns the wet signal only.</summary>
    public double Process(double input)
    {
        // Reading the slot before overwriting it makes the delay exactly the buffer length.
        double delayed = preDelay[prePos];
        preDelay[prePos] = input;
        prePos = (prePos + 1) % preDelay.Length;

        double x = delayed * 0.015;
        double sum = 0;
        for (int c = 0; c < combs.Length; c++)
        {
            double[] buf = combs[c];
            int i = combPos[c];
            double y = buf[i];
            // One-pole low-pass inside the loop: highs lose more on each pass, so the tail darkens
            // as it decays.
            combStore[c] = y * (1 - damp) + combStore[c] * damp;
            buf[i] = x + combStore[c] * feedback;
            combPos[c] = (i + 1) % buf.Length;
            sum += y;
        }
        for (int a = 0; a < allpasses.Length; a++)
        {
            double[] buf = allpasses[a];
            int i = allpassPos[a];
            double b = buf[i];
            buf[i] = sum + b * 0.5;
            allpassPos[a] = (i + 1) % buf.Length;
            sum = b - sum;
        }
        return sum * 3;
    }
}
