using Flip.Engine;

namespace Flip.Desktop.Tests.Looks;

/// <summary>The contrast ratio of two colours as the web's accessibility guidelines define it (1 to 21).</summary>
internal static class Contrast
{
    public static double Ratio((double r, double g, double b) a, (double r, double g, double b) b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Luminance((double r, double g, double b) c) =>
        0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);

    private static double Linear(double v)
    {
        v = Math.Clamp(v, 0, 1);
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    /// <summary><paramref name="top"/> blended over <paramref name="under"/> by its alpha, as the renderer blends.</summary>
    public static (double r, double g, double b) Over(Color top, (double r, double g, double b) under) =>
        (top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a));
}
