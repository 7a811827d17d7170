/*
 * Turns colours into L*a*b* as an eye with a given deficiency would see them, and measures how far
 * apart two such colours look. Seen undoes the sRGB curve with Linear, multiplies by one of the
 * matrices and hands the result to Lab; DeltaE2000 then takes two of those triples. Over comes
 * before Seen for translucent colours, because Seen ignores alpha. The methods are pure and share
 * only the matrices.
 */
using engine.rendering;

namespace Game.Tests.App.Colours;

/// <summary>
/// Colour vision deficiencies simulated with the matrices of Machado, Oliveira and Fernandes (2009) at full severity,
/// applied in linear sRGB, and colour difference as CIEDE2000 (Sharma, Wu and Dalal 2005) in CIE L*a*b* (D65).
/// </summary>
internal static class ColourVision
{
    /// <summary>
    /// Rows give the output red, green and blue, columns weigh the input. Each row sums to 1 within
    /// rounding, so greys and white stay as they are.
    /// </summary>
    public static readonly double[,] Protanopia =
    {
        { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 },
    };

    public static readonly double[,] Deuteranopia =
    {
        { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 },
    };

    public static readonly double[,] Tritanopia =
    {
        { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 },
    };

    public static readonly double[,] Normal = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };

    /// <summary>The colour as seen with the deficiency, in L*a*b*.</summary>
    public static (double L, double A, double B) Seen(Color color, double[,] matrix)
    {
        double[] linear = [Linear(color.R), Linear(color.G), Linear(color.B)];
        var seen = new double[3];
        for (var i = 0; i < 3; i++)
        {
            // Pure green under Protanopia gives red 1.052583 and blue -0.048116; clamping brings
            // them to 1 and 0, inside the range Lab expects.
            seen[i] = Math.Clamp((matrix[i, 0] * linear[0]) + (matrix[i, 1] * linear[1]) + (matrix[i, 2] * linear[2]), 0, 1);
        }

        return Lab(seen[0], seen[1], seen[2]);
    }

    /// <summary>A translucent colour over an opaque one, as the renderer blends them.</summary>
    public static Color Over(Color top, Color bottom) => new(
        (top.R * top.A) + (bottom.R * (1 - top.A)), (top.G * top.A) + (bottom.G * (1 - top.A)), (top.B * top.A) + (bottom.B * (1 - top.A)), 1f);

    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    /// <summary>
    /// Dividing by the white point makes r = g = b = 1 give x = y = z = 1, hence L 100 with a and b
    /// at 0.
    /// </summary>
    private static (double L, double A, double B) Lab(double r, double g, double b)
    {
        var x = ((0.4124564 * r) + (0.3575761 * g) + (0.1804375 * b)) / 0.95047;
        var y = (0.2126729 * r) + (0.7151522 * g) + (0.0721750 * b);
        var z = ((0.0193339 * r) + (0.1191920 * g) + (0.9503041 * b)) / 1.08883;
        // Both branches give 24/116 at the threshold, so the curve has no jump, and black comes
        // out at L = 0.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : ((24389.0 / 27 * t) + 16) / 116;
        return ((116 * F(y)) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    public static double DeltaE2000((double L, double A, double B) first, (double L, double A, double B) second)
    {
        var (l1, a1, b1) = first;
        var (l2, a2, b2) = second;
        var cBar = (Math.Sqrt((a1 * a1) + (b1 * b1)) + Math.Sqrt((a2 * a2) + (b2 * b2))) / 2;
        var g = 0.5 * (1 - Math.Sqrt(Math.Pow(cBar, 7) / (Math.Pow(cBar, 7) + Math.Pow(25, 7))));
        var a1p = (1 + g) * a1;
        var a2p = (1 + g) * a2;
        var c1p = Math.Sqrt((a1p * a1p) + (b1 * b1));
        var c2p = Math.Sqrt((a2p * a2p) + (b2 * b2));
        var h1p = Hue(b1, a1p);
        var h2p = Hue(b2, a2p);
        var dL = l2 - l1;
        var dC = c2p - c1p;
        // A grey has no hue, so its hue difference counts as 0. Otherwise the shorter way round is
        // taken: 350 to 10 gives -340, which becomes 20.
        var dh = c1p * c2p == 0 ? 0 : h2p - h1p;
        if (dh > 180) dh -= 360;
        else if (dh < -180) dh += 360;
        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(dh / 2));
        var lBar = (l1 + l2) / 2;
        var cBarP = (c1p + c2p) / 2;
        // With a grey, the sum is just the other colour's hue. Hues 350 and 20 lie more than 180
        // apart and sum to 370, so their mean is 5 and not 185.
        var hBar = c1p * c2p == 0 ? h1p + h2p
            : Math.Abs(h1p - h2p) <= 180 ? (h1p + h2p) / 2
            : h1p + h2p < 360 ? (h1p + h2p + 360) / 2
            : (h1p + h2p - 360) / 2;
        var t = 1 - (0.17 * Math.Cos(Radians(hBar - 30))) + (0.24 * Math.Cos(Radians(2 * hBar))) + (0.32 * Math.Cos(Radians((3 * hBar) + 6))) - (0.20 * Math.Cos(Radians((4 * hBar) - 63)));
        var dTheta = 30 * Math.Exp(-Math.Pow((hBar - 275) / 25, 2));
        var rC = 2 * Math.Sqrt(Math.Pow(cBarP, 7) / (Math.Pow(cBarP, 7) + Math.Pow(25, 7)));
        var sL = 1 + (0.015 * Math.Pow(lBar - 50, 2) / Math.Sqrt(20 + Math.Pow(lBar - 50, 2)));
        var sC = 1 + (0.045 * cBarP);
        var sH = 1 + (0.015 * cBarP * t);
        var rT = -Math.Sin(Radians(2 * dTheta)) * rC;
        return Math.Sqrt(Math.Pow(dL / sL, 2) + Math.Pow(dC / sC, 2) + Math.Pow(dH / sH, 2) + (rT * (dC / sC) * (dH / sH)));
    }

    /// <summary>
    /// Atan2 answers from -180 to 180; the shift brings that to 0 up to 360, so -90 becomes 270.
    /// </summary>
    private static double Hue(double b, double a) => a == 0 && b == 0 ? 0 : (Math.Atan2(b, a) * 180 / Math.PI + 360) % 360;

    private static double Radians(double degrees) => degrees * Math.PI / 180;
}
