using System.Globalization;
using Dashvale.Engine.Maths;

namespace Dashvale.Engine.Tests.Maths;

public class DeterministicMathTests
{
    private const string TableFile = "tests/Dashvale.Engine.Tests/Maths/DeterministicMathTable.txt";

    private static readonly Dictionary<string, Func<float, float, float>> Ours = new()
    {
        ["sin"] = (x, _) => DeterministicMath.Sin(x),
        ["cos"] = (x, _) => DeterministicMath.Cos(x),
        ["atan2"] = DeterministicMath.Atan2,
        ["asin"] = (x, _) => DeterministicMath.Asin(x),
        ["exp"] = (x, _) => DeterministicMath.Exp(x),
        ["pow"] = DeterministicMath.Pow,
    };

    // The double functions rounded to float: within a hair of the true value, so a float result
    // an ulp away from it is an ulp away from the truth.
    private static readonly Dictionary<string, Func<float, float, float>> Reference = new()
    {
        ["sin"] = (x, _) => (float)Math.Sin(x),
        ["cos"] = (x, _) => (float)Math.Cos(x),
        ["atan2"] = (y, x) => (float)Math.Atan2(y, x),
        ["asin"] = (x, _) => (float)Math.Asin(x),
        ["exp"] = (x, _) => (float)Math.Exp(x),
        ["pow"] = (x, y) => (float)Math.Pow(x, y),
    };

    /// <summary>
    /// Each function over many arguments of the sizes the game meets and far beyond: angles near
    /// multiples of pi/2 (where a careless reduction loses every digit), huge angles (the exact
    /// reduction), both signs, the ends of asin, exponents up to overflow and underflow.
    /// </summary>
    [Theory]
    [InlineData("sin", 1f, 0f)]
    [InlineData("sin", 1e5f, 0f)]
    [InlineData("sin", 3e38f, 0f)]
    [InlineData("cos", 10f, 0f)]
    [InlineData("cos", 1e7f, 0f)]
    [InlineData("cos", 3e38f, 0f)]
    [InlineData("atan2", 100f, 100f)]
    [InlineData("atan2", 1e-3f, 1e3f)]
    [InlineData("asin", 1f, 0f)]
    [InlineData("exp", 104f, 0f)]
    [InlineData("pow", 40f, 12f)]
    public void StaysWithinAnUlpOfTheTrueValue(string name, float spreadA, float spreadB)
    {
        var random = new Random(name.GetHashCode(StringComparison.Ordinal) ^ (int)spreadA);
        var ours = Ours[name];
        var reference = Reference[name];
        var worst = (ulp: 0L, a: 0f, b: 0f);
        for (int i = 0; i < 200_000; i++)
        {
            float a = (float)((random.NextDouble() * 2.0 - 1.0) * spreadA);
            float b = (float)((random.NextDouble() * 2.0 - 1.0) * spreadB);
            if (name == "pow")
            {
                a = MathF.Abs(a);
            }

            long ulp = UlpDistance(ours(a, b), reference(a, b));
            if (ulp > worst.ulp)
            {
                worst = (ulp, a, b);
            }
        }

        Assert.True(worst.ulp <= 1, $"{name}({worst.a:R}, {worst.b:R}) is {worst.ulp} ulp off");
    }

    [Fact]
    public void AnglesNearMultiplesOfHalfPiKeepTheirDigits()
    {
        // The floats nearest k pi/2: sin and cos there are tiny, and all their digits come from the reduction.
        for (int k = 1; k < 200_000; k += 7)
        {
            float near = (float)(k * (Math.PI / 2));
            foreach (float x in (ReadOnlySpan<float>)[near, MathF.BitDecrement(near), MathF.BitIncrement(near), -near])
            {
                Assert.True(UlpDistance(DeterministicMath.Sin(x), (float)Math.Sin(x)) <= 1, $"sin({x:R})");
                Assert.True(UlpDistance(DeterministicMath.Cos(x), (float)Math.Cos(x)) <= 1, $"cos({x:R})");
            }
        }
    }

    /// <summary>Zeros, infinities, NaN and the odd and even powers of negatives come out as MathF gives them, bit for bit.</summary>
    public static readonly TheoryData<string, float, float> SpecialArguments = new()
    {
        { "sin", 0f, 0f },
        { "sin", -0f, 0f },
        { "sin", float.PositiveInfinity, 0f },
        { "cos", float.NegativeInfinity, 0f },
        { "cos", float.NaN, 0f },
        { "cos", -0f, 0f },
        { "asin", 1f, 0f },
        { "asin", -1f, 0f },
        { "asin", -0f, 0f },
        { "asin", 1.0000001f, 0f },
        { "exp", float.NegativeInfinity, 0f },
        { "exp", float.PositiveInfinity, 0f },
        { "exp", 89f, 0f },
        { "exp", -104f, 0f },
        { "exp", 0f, 0f },
        { "atan2", 0f, 0f },
        { "atan2", -0f, 0f },
        { "atan2", 0f, -0f },
        { "atan2", -0f, -0f },
        { "atan2", 0f, -3f },
        { "atan2", -0f, -3f },
        { "atan2", 2f, 0f },
        { "atan2", -2f, -0f },
        { "atan2", float.PositiveInfinity, float.PositiveInfinity },
        { "atan2", float.NegativeInfinity, float.NegativeInfinity },
        { "atan2", 1f, float.NegativeInfinity },
        { "atan2", -1f, float.PositiveInfinity },
        { "atan2", float.NaN, 1f },
        { "atan2", 1f, float.NaN },
        { "pow", float.NaN, 0f },
        { "pow", 1f, float.NaN },
        { "pow", -1f, float.PositiveInfinity },
        { "pow", 0.5f, float.PositiveInfinity },
        { "pow", 0.5f, float.NegativeInfinity },
        { "pow", 2f, float.NegativeInfinity },
        { "pow", 0f, -3f },
        { "pow", -0f, -3f },
        { "pow", -0f, -2f },
        { "pow", -0f, 3f },
        { "pow", -0f, 0.5f },
        { "pow", float.NegativeInfinity, 3f },
        { "pow", float.NegativeInfinity, -3f },
        { "pow", float.NegativeInfinity, 2f },
        { "pow", float.PositiveInfinity, -0.5f },
        { "pow", -2f, 3f },
        { "pow", -2f, 4f },
        { "pow", -2f, 0.5f },
        { "pow", -2f, 33554432f },
        { "pow", 2f, -10f },
        { "pow", 2f, 128f },
        { "pow", 2f, -150f },
        { "pow", 2f, -149f },
        { "pow", 10f, 38f },
        { "pow", 1e-20f, 3f },
    };

    [Theory]
    [MemberData(nameof(SpecialArguments))]
    public void SpecialArgumentsMatchMathF(string name, float a, float b)
    {
        float expected = name switch
        {
            "sin" => MathF.Sin(a),
            "cos" => MathF.Cos(a),
            "atan2" => MathF.Atan2(a, b),
            "asin" => MathF.Asin(a),
            "exp" => MathF.Exp(a),
            _ => MathF.Pow(a, b),
        };
        float got = Ours[name](a, b);
        Assert.True(
            BitConverter.SingleToUInt32Bits(got) == BitConverter.SingleToUInt32Bits(expected) || (float.IsNaN(got) && float.IsNaN(expected)),
            $"{name}({a:R}, {b:R}) gave {got:R}, MathF gives {expected:R}");
    }

    /// <summary>
    /// The bits every machine must give, computed once and kept beside this test: a result that
    /// moves here moves every replay and every seed's log with it.
    /// </summary>
    [Fact]
    public void GivesTheBitsOfTheKeptTable()
    {
        var lines = File.ReadAllLines(Path.Combine(RepositoryFolder.Root(), TableFile));
        var wrong = new List<string>();
        int checkedLines = 0;
        foreach (var line in lines)
        {
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var parts = line.Split(' ');
            float a = Bits(parts[1]), b = Bits(parts[2]);
            uint expected = uint.Parse(parts[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            uint got = BitConverter.SingleToUInt32Bits(Ours[parts[0]](a, b));
            if (got != expected)
            {
                wrong.Add($"{line} gave {got:x8}");
            }

            checkedLines++;
        }

        Assert.True(checkedLines > 0, "the table is empty");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(20)));
    }

    private static float Bits(string hex) => BitConverter.UInt32BitsToSingle(uint.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture));

    // How many floats apart, across zero too; NaN is only near NaN.
    private static long UlpDistance(float a, float b)
    {
        if (float.IsNaN(a) || float.IsNaN(b))
        {
            return float.IsNaN(a) && float.IsNaN(b) ? 0 : long.MaxValue;
        }

        return Math.Abs(Ordered(a) - Ordered(b));
    }

    private static long Ordered(float f)
    {
        int bits = BitConverter.SingleToInt32Bits(f);
        return bits < 0 ? -(long)(bits & int.MaxValue) : bits;
    }
}
