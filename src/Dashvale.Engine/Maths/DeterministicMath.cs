using System.Numerics;

namespace Dashvale.Engine.Maths;

/// <summary>
/// Sine, cosine, arc tangent, arc sine, exponential and power that give the same bits on every
/// machine. <see cref="MathF"/>'s versions call the platform's C library, and those differ in the
/// last bit from one library to the next (glibc and the Windows runtime disagree on about one
/// input in a hundred), which is enough to send a replay or a seed somewhere else after a few
/// thousand steps. These use only +, -, *, / and square root on doubles, which IEEE 754 rounds
/// the same way everywhere, and reduce their arguments with exact integer arithmetic where
/// doubles alone would lose the answer; the result, rounded once to float, is within an ulp of
/// the true value. The runtime's compiler never fuses a multiply and an add on its own (that
/// would round once instead of twice), so the order written here is the order computed.
/// Anything that decides where an object goes, what collides or what is drawn from the seeded
/// random stream must use these, never <see cref="MathF"/>'s.
/// </summary>
public static class DeterministicMath
{
    private const double HalfPi = 1.5707963267948966;
    private const double Pi = 3.141592653589793;
    private const double Ln2 = 0.6931471805599453;
    private const double InvLn2 = 1.4426950408889634;
    private const double TwoOverPi = 0.6366197723675814;

    // Beyond this the three-part reduction below loses digits: the exact reduction takes over.
    private const float CodyWaiteLimit = 262144f;

    // pi/2 cut in three: the first two parts have 33 bits each, so k times either is exact for
    // any k the short reduction meets; the third carries the rest.
    private static readonly double PiOver2A, PiOver2B, PiOver2C;

    // 2/pi as a fixed-point integer with TwoOverPiBits fraction bits, for arguments past the limit.
    private const int TwoOverPiBits = 320;
    private static readonly BigInteger TwoOverPiFixed;

    static DeterministicMath()
    {
        // pi by Machin's formula in integers (pi = 16 atan 1/5 - 4 atan 1/239), with guard bits.
        const int bits = TwoOverPiBits + 64;
        var one = BigInteger.One << bits;
        var pi = (16 * ArctanInverse(5, one)) - (4 * ArctanInverse(239, one));
        TwoOverPiFixed = (BigInteger.One << (bits + TwoOverPiBits + 1)) / pi;

        var halfPi = pi >> 1;
        PiOver2A = Part(halfPi, bits, 0, 33);
        PiOver2B = Part(halfPi, bits, 33, 33);
        PiOver2C = Part(halfPi, bits, 66, 53);
    }

    // ---- Sine and cosine ----
    // Each works out only its own kernel: the same bits as SinCos gives, for half the work.
    public static float Sin(float x)
    {
        if (!float.IsFinite(x) || x == 0f)
        {
            // NaN for infinities and NaN; sin keeps the zero's sign.
            return float.IsFinite(x) ? x : float.NaN;
        }

        double r = Reduce(x, out int quadrant);
        return (quadrant & 3) switch
        {
            0 => (float)SinKernel(r),
            1 => (float)CosKernel(r),
            2 => (float)-SinKernel(r),
            _ => (float)-CosKernel(r),
        };
    }

    public static float Cos(float x)
    {
        if (!float.IsFinite(x) || x == 0f)
        {
            return float.IsFinite(x) ? 1f : float.NaN;
        }

        double r = Reduce(x, out int quadrant);
        return (quadrant & 3) switch
        {
            0 => (float)CosKernel(r),
            1 => (float)-SinKernel(r),
            2 => (float)-CosKernel(r),
            _ => (float)SinKernel(r),
        };
    }

    /// <summary>Both at once, for a rotation: one reduction of the angle instead of two.</summary>
    public static void SinCos(float x, out float sin, out float cos)
    {
        if (!float.IsFinite(x))
        {
            sin = cos = float.NaN;
            return;
        }

        if (x == 0f)
        {
            // sin keeps the zero's sign.
            sin = x;
            cos = 1f;
            return;
        }

        double r = Reduce(x, out int quadrant);
        double s = SinKernel(r), c = CosKernel(r);
        switch (quadrant & 3)
        {
            case 0: sin = (float)s; cos = (float)c; break;
            case 1: sin = (float)c; cos = (float)-s; break;
            case 2: sin = (float)-s; cos = (float)-c; break;
            default: sin = (float)-c; cos = (float)s; break;
        }
    }

    // ---- Arc tangent and arc sine ----
    /// <summary>The angle of (x, y) in radians, in [-pi, pi], with the signed zeros and infinities of <see cref="MathF.Atan2"/>.</summary>
    public static float Atan2(float y, float x) => (float)Atan2Core(y, x);

    /// <summary>The arc sine in radians, in [-pi/2, pi/2]; NaN outside [-1, 1].</summary>
    public static float Asin(float x)
    {
        if (!(MathF.Abs(x) <= 1f))
        {
            return float.NaN;
        }

        // (1 - x)(1 + x) is exact for a float x, even near the ends where 1 - x*x would cancel.
        double d = x;
        return (float)Atan2Core(d, Math.Sqrt((1.0 - d) * (1.0 + d)));
    }

    // ---- Exponential and power ----
    public static float Exp(float x)
    {
        if (float.IsNaN(x))
        {
            return x;
        }

        return (float)ExpCore(Math.Clamp((double)x, -200.0, 200.0));
    }

    /// <summary><paramref name="x"/> to the power <paramref name="y"/>, with the special cases of <see cref="MathF.Pow"/>.</summary>
    public static float Pow(float x, float y)
    {
        if (y == 0f || x == 1f)
        {
            return 1f;
        }

        if (float.IsNaN(x) || float.IsNaN(y))
        {
            return float.NaN;
        }

        bool yInteger = MathF.Truncate(y) == y;
        bool yOdd = yInteger && MathF.Abs(y) < 16777216f && ((long)y & 1) != 0;
        if (float.IsInfinity(y))
        {
            float ax = MathF.Abs(x);
            if (ax == 1f)
            {
                return 1f;
            }

            return (ax < 1f) == (y < 0f) ? float.PositiveInfinity : 0f;
        }

        if (x == 0f || float.IsInfinity(x))
        {
            // 0 and infinity are each other's reciprocal; the sign survives an odd power.
            bool large = (x == 0f) == (y < 0f);
            float magnitude = large ? float.PositiveInfinity : 0f;
            return yOdd && float.IsNegative(x) ? -magnitude : magnitude;
        }

        if (x < 0f && !yInteger)
        {
            return float.NaN;
        }

        double t = y * LogCore(MathF.Abs(x));
        float result = (float)ExpCore(Math.Clamp(t, -200.0, 200.0));
        return x < 0f && yOdd ? -result : result;
    }

    // ---- Kernels (doubles) ----
    // x - k pi/2 for the nearest k, in [-pi/4, pi/4], and k.
    private static double Reduce(float x, out int quadrant)
    {
        double d = x;
        if (MathF.Abs(x) < CodyWaiteLimit)
        {
            double k = Math.Round(d * TwoOverPi);
            quadrant = (int)k;
            return ((d - (k * PiOver2A)) - (k * PiOver2B)) - (k * PiOver2C);
        }

        return ReduceExactly(x, out quadrant);
    }

    // For large arguments: x times 2/pi in exact integers, keeping the fraction's leading bits.
    // It allocates, but nothing the game does reaches angles this large.
    private static double ReduceExactly(float x, out int quadrant)
    {
        uint bits = BitConverter.SingleToUInt32Bits(x);
        int exponent = (int)((bits >> 23) & 0xFF) - 150;
        var mantissa = new BigInteger((bits & 0x7FFFFF) | 0x800000);

        // |x| * 2/pi = mantissa * 2^exponent * fixed / 2^TwoOverPiBits.
        var product = mantissa * TwoOverPiFixed;
        int fractionBits = TwoOverPiBits - exponent;
        var whole = product >> fractionBits;
        var fraction = product - (whole << fractionBits);
        int k = (int)(whole & 3);
        bool negative = false;
        if (fraction > (BigInteger.One << (fractionBits - 1)))
        {
            // Past a half: the next multiple is nearer, and the remainder is below it.
            fraction = (BigInteger.One << fractionBits) - fraction;
            k++;
            negative = true;
        }

        // The fraction's top 62 bits, scaled exactly by a power of two.
        long length = (long)fraction.GetBitLength();
        int shift = (int)Math.Max(0, length - 62);
        double f = (double)(long)(fraction >> shift) * PowerOfTwo(shift - fractionBits);
        double r = f * HalfPi;
        if (negative)
        {
            r = -r;
        }

        if (x < 0f)
        {
            r = -r;
            k = -k;
        }

        quadrant = k;
        return r;
    }

    // Taylor series on [-pi/4, pi/4]: the first term left out is below 1e-19 of the result.
    private static double SinKernel(double r)
    {
        double z = r * r;
        double p = 1.0 / 355687428096000.0;
        p = (p * z) - (1.0 / 1307674368000.0);
        p = (p * z) + (1.0 / 6227020800.0);
        p = (p * z) - (1.0 / 39916800.0);
        p = (p * z) + (1.0 / 362880.0);
        p = (p * z) - (1.0 / 5040.0);
        p = (p * z) + (1.0 / 120.0);
        p = (p * z) - (1.0 / 6.0);
        return r + (r * z * p);
    }

    private static double CosKernel(double r)
    {
        double z = r * r;
        double p = -1.0 / 6402373705728000.0;
        p = (p * z) + (1.0 / 20922789888000.0);
        p = (p * z) - (1.0 / 87178291200.0);
        p = (p * z) + (1.0 / 479001600.0);
        p = (p * z) - (1.0 / 3628800.0);
        p = (p * z) + (1.0 / 40320.0);
        p = (p * z) - (1.0 / 720.0);
        p = (p * z) + (1.0 / 24.0);
        p = (p * z) - 0.5;
        return 1.0 + (z * p);
    }

    private static double Atan2Core(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y))
        {
            return double.NaN;
        }

        if (y == 0.0)
        {
            // Along the x axis: the signs of the zeros say which side.
            return double.IsNegative(x) ? Math.CopySign(Pi, y) : y;
        }

        double ax = Math.Abs(x), ay = Math.Abs(y);
        double a;
        if (double.IsInfinity(ax) && double.IsInfinity(ay))
        {
            a = Pi / 4.0;
        }
        else if (ay <= ax)
        {
            a = AtanKernel(ay / ax);
        }
        else
        {
            a = HalfPi - AtanKernel(ax / ay);
        }

        if (double.IsNegative(x))
        {
            a = Pi - a;
        }

        return Math.CopySign(a, y);
    }

    // atan on [0, 1]: halving the angle twice (tan a/2 = t / (1 + sqrt(1 + t^2))) brings t under
    // tan(pi/16), where the series' first term left out is below 1e-20 of the result.
    private static double AtanKernel(double t)
    {
        t /= 1.0 + Math.Sqrt(1.0 + (t * t));
        t /= 1.0 + Math.Sqrt(1.0 + (t * t));
        double z = t * t;
        double p = -1.0 / 23.0;
        p = (p * z) + (1.0 / 21.0);
        p = (p * z) - (1.0 / 19.0);
        p = (p * z) + (1.0 / 17.0);
        p = (p * z) - (1.0 / 15.0);
        p = (p * z) + (1.0 / 13.0);
        p = (p * z) - (1.0 / 11.0);
        p = (p * z) + (1.0 / 9.0);
        p = (p * z) - (1.0 / 7.0);
        p = (p * z) + (1.0 / 5.0);
        p = (p * z) - (1.0 / 3.0);
        return 4.0 * (t + (t * z * p));
    }

    // e^t for |t| <= 200: t = k ln2 + r with |r| <= ln2/2, e^r by its series, then 2^k exactly.
    // ln2 as one double is enough: its error times k stays below 1e-14 of the result, far under a float's ulp.
    private static double ExpCore(double t)
    {
        double k = Math.Round(t * InvLn2);
        double r = t - (k * Ln2);
        double p = 1.0 / 1307674368000.0;
        p = (p * r) + (1.0 / 87178291200.0);
        p = (p * r) + (1.0 / 6227020800.0);
        p = (p * r) + (1.0 / 479001600.0);
        p = (p * r) + (1.0 / 39916800.0);
        p = (p * r) + (1.0 / 3628800.0);
        p = (p * r) + (1.0 / 362880.0);
        p = (p * r) + (1.0 / 40320.0);
        p = (p * r) + (1.0 / 5040.0);
        p = (p * r) + (1.0 / 720.0);
        p = (p * r) + (1.0 / 120.0);
        p = (p * r) + (1.0 / 24.0);
        p = (p * r) + (1.0 / 6.0);
        p = (p * r) + 0.5;
        p = (p * r) + 1.0;
        p = (p * r) + 1.0;
        return p * PowerOfTwo((int)k);
    }

    // ln x for a positive finite float: x = m 2^e with m in [sqrt(1/2), sqrt(2)], ln m = 2 atanh s, s = (m-1)/(m+1).
    private static double LogCore(float x)
    {
        // A float's subnormals are normal doubles, so the exponent field is always there.
        long bits = BitConverter.DoubleToInt64Bits(x);
        int e = (int)((bits >> 52) & 0x7FF) - 1023;
        double m = BitConverter.Int64BitsToDouble((bits & 0x000FFFFFFFFFFFFFL) | 0x3FF0000000000000L);
        if (m > 1.4142135623730951)
        {
            m *= 0.5;
            e++;
        }

        double s = (m - 1.0) / (m + 1.0);
        double z = s * s;
        double p = 1.0 / 23.0;
        p = (p * z) + (1.0 / 21.0);
        p = (p * z) + (1.0 / 19.0);
        p = (p * z) + (1.0 / 17.0);
        p = (p * z) + (1.0 / 15.0);
        p = (p * z) + (1.0 / 13.0);
        p = (p * z) + (1.0 / 11.0);
        p = (p * z) + (1.0 / 9.0);
        p = (p * z) + (1.0 / 7.0);
        p = (p * z) + (1.0 / 5.0);
        p = (p * z) + (1.0 / 3.0);
        return (e * Ln2) + (2.0 * (s + (s * z * p)));
    }

    // 2^n for n in the doubles' normal range, from its bits.
    private static double PowerOfTwo(int n)
    {
        if (n < -1022)
        {
            return PowerOfTwo(n + 600) * PowerOfTwo(-600);
        }

        return BitConverter.Int64BitsToDouble((long)(n + 1023) << 52);
    }

    // ---- Constants in exact integers ----
    // atan(1/n) times one, by its alternating series.
    private static BigInteger ArctanInverse(int n, BigInteger one)
    {
        BigInteger sum = 0, power = one / n, n2 = n * n;
        for (int k = 0; !power.IsZero; k++)
        {
            var term = power / ((2 * k) + 1);
            sum = (k & 1) == 0 ? sum + term : sum - term;
            power /= n2;
        }

        return sum;
    }

    // The value of `count` bits of a fixed-point number (one integer bit, then `fractionBits`),
    // starting `skip` bits below its leading bit, as an exact double.
    private static double Part(BigInteger value, int fractionBits, int skip, int count)
    {
        int top = (int)value.GetBitLength();
        int low = top - skip - count;
        var chunk = (value >> low) & ((BigInteger.One << count) - 1);
        return (double)(long)chunk * PowerOfTwo(low - fractionBits);
    }
}
