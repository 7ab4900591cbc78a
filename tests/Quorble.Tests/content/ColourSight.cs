using Quorble.Platform;

namespace Quorble.Tests.Content;

/// <summary>
/// How a colour looks to someone with weak colour sight, and how far apart two colours look.
/// Weak sight: the matrices of Machado, Oliveira and Fernandes (2009, "A physiologically-based model
/// for simulation of color vision deficiency") at severity 1.0, the full dichromat, applied to linear
/// sRGB. Distance: CIEDE2000 between the CIELAB values (D65 white).
/// </summary>
public static class ColourSight
{
    public enum Kind { Normal, Protan, Deutan, Tritan }

    private static readonly double[][] protan =
        [[0.152286, 1.052583, -0.204868], [0.114503, 0.786281, 0.099216], [-0.003882, -0.048116, 1.051998]];
    private static readonly double[][] deutan =
        [[0.367322, 0.860646, -0.227968], [0.280085, 0.672501, 0.047413], [-0.011820, 0.042940, 0.968881]];
    private static readonly double[][] tritan =
        [[1.255528, -0.076749, -0.178779], [-0.078411, 0.930809, 0.147602], [0.004733, 0.691367, 0.303900]];

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>Linear sRGB as seen with <paramref name="kind"/> of sight.</summary>
    public static (double r, double g, double b) Seen(Color c, Kind kind)
    {
        double r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        double[][]? m = kind switch { Kind.Protan => protan, Kind.Deutan => deutan, Kind.Tritan => tritan, _ => null };
        if (m == null) return (r, g, b);
        static double Clamp(double v) => Math.Clamp(v, 0, 1);
        return (Clamp(m[0][0] * r + m[0][1] * g + m[0][2] * b),
            Clamp(m[1][0] * r + m[1][1] * g + m[1][2] * b),
            Clamp(m[2][0] * r + m[2][1] * g + m[2][2] * b));
    }

    public static (double L, double a, double b) Lab((double r, double g, double b) lin)
    {
        double x = 0.4124 * lin.r + 0.3576 * lin.g + 0.1805 * lin.b;
        double y = 0.2126 * lin.r + 0.7152 * lin.g + 0.0722 * lin.b;
        double z = 0.0193 * lin.r + 0.1192 * lin.g + 0.9505 * lin.b;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>How different two colours look to <paramref name="kind"/> of sight, in CIEDE2000 units.</summary>
    public static double Difference(Color a, Color b, Kind kind) => DeltaE2000(Lab(Seen(a, kind)), Lab(Seen(b, kind)));

    /// <summary>CIEDE2000 (Sharma, Wu and Dalal 2005), with kL = kC = kH = 1.</summary>
    public static double DeltaE2000((double L, double a, double b) x, (double L, double a, double b) y)
    {
        static double Rad(double d) => d * Math.PI / 180;
        static double Deg(double r) => r * 180 / Math.PI;
        double c1 = Math.Sqrt(x.a * x.a + x.b * x.b), c2 = Math.Sqrt(y.a * y.a + y.b * y.b);
        double cMean = (c1 + c2) / 2, c7 = Math.Pow(cMean, 7);
        double g = 0.5 * (1 - Math.Sqrt(c7 / (c7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * x.a, a2 = (1 + g) * y.a;
        double c1p = Math.Sqrt(a1 * a1 + x.b * x.b), c2p = Math.Sqrt(a2 * a2 + y.b * y.b);
        double h1 = c1p == 0 ? 0 : (Deg(Math.Atan2(x.b, a1)) + 360) % 360;
        double h2 = c2p == 0 ? 0 : (Deg(Math.Atan2(y.b, a2)) + 360) % 360;
        double dL = y.L - x.L, dC = c2p - c1p, dh = 0;
        if (c1p * c2p != 0)
        {
            dh = h2 - h1;
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lMean = (x.L + y.L) / 2, cpMean = (c1p + c2p) / 2, hMean;
        if (c1p * c2p == 0) hMean = h1 + h2;
        else if (Math.Abs(h1 - h2) <= 180) hMean = (h1 + h2) / 2;
        else hMean = h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean))
                   + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cp7 = Math.Pow(cpMean, 7);
        double rc = 2 * Math.Sqrt(cp7 / (cp7 + Math.Pow(25, 7)));
        double l50 = (lMean - 50) * (lMean - 50);
        double sl = 1 + 0.015 * l50 / Math.Sqrt(20 + l50), sc = 1 + 0.045 * cpMean, sh = 1 + 0.015 * cpMean * t;
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double kl = dL / sl, kc = dC / sc, kh = dH / sh;
        return Math.Sqrt(kl * kl + kc * kc + kh * kh + rt * kc * kh);
    }
}
