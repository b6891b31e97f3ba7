using System.Collections.Concurrent;
using System.Text;
using Dashvale.Engine.Diagnostics;
using SkiaSharp;

namespace Dashvale.Engine.UI;

/// <summary>
/// The one font file every label is measured and drawn with, and the one answer to "how wide
/// is this text". Advances come from the file through SkiaSharp with linear metrics, so they
/// scale exactly with the size; the window lays out its glyphs with these same advances, so a
/// width measured headless is the width the window draws. A size is the font's line height
/// (ascender to descender, as the window's font loader takes it, a little more than the em),
/// in whatever pixels the caller works in: reference pixels for layout, viewport pixels for drawing.
/// </summary>
public sealed class GameFont
{
    /// <summary>Extra room between letters, as a share of the size.</summary>
    public const float LetterSpacing = 0.02f;

    /// <summary>Symbols the interface shows; a font file without them is passed over.</summary>
    public const string RequiredSymbols = "▶✓✕★←→";

    // Advances are read once at this size and scaled.
    private const float MeasureSize = 64f;

    // Without any font file the layout still needs a width: a typical bold advance.
    private const float FallbackAdvance = 0.62f;

    // The game's own copy comes first, so every machine measures and draws alike; the system's
    // fonts stand in only if that copy is missing.
    private static readonly string[] Candidates =
    [
        Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    private static readonly Lazy<GameFont> Shared = new(() => Load(Candidates));

    private readonly SKFont? font;
    private readonly object gate = new();

    // The line height at the measuring size, which turns advances into shares of a size.
    private readonly float lineHeight;

    // Each codepoint's advance per pixel of size, read as texts first need it.
    private readonly ConcurrentDictionary<int, float> advances = new();

    private GameFont(string? filePath, SKFont? font)
    {
        this.filePath = filePath;
        this.font = font;
        if (font != null)
        {
            var m = font.Metrics;
            lineHeight = m.Descent - m.Ascent;
            if (!(lineHeight > 0f))
            {
                lineHeight = MeasureSize;
            }
        }
    }

    /// <summary>The font the game uses everywhere, chosen on first use.</summary>
    public static GameFont shared => Shared.Value;

    /// <summary>The font file chosen, or null when none was found (widths are then estimated).</summary>
    public string? filePath { get; }

    /// <summary>
    /// The first file of the list that exists and has every required symbol; failing that the
    /// first that exists at all, with a warning naming what it lacks.
    /// </summary>
    public static GameFont Load(IReadOnlyList<string> candidates, string required = RequiredSymbols)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        try
        {
            GameFont? lacking = null;
            string missing = string.Empty;
            foreach (var path in candidates)
            {
                if (!File.Exists(path))
                {
                    continue;
                }

                var typeface = SKTypeface.FromFile(path);
                if (typeface == null)
                {
                    continue;
                }

                var font = new SKFont(typeface, MeasureSize) { Subpixel = true, Hinting = SKFontHinting.None, LinearMetrics = true };
                string lacks = Missing(font, required);
                if (lacks.Length == 0)
                {
                    return new GameFont(path, font);
                }

                if (lacking == null)
                {
                    lacking = new GameFont(path, font);
                    missing = lacks;
                }
            }

            if (lacking != null)
            {
                Debug.LogWarning("The font " + lacking.filePath + " has no " + missing + "; those show as boxes.");
                return lacking;
            }

            Debug.LogWarning("No font file was found; text widths are estimated.");
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
        {
            Debug.LogWarning("Fonts cannot be read here (" + e.GetType().Name + "); text widths are estimated.");
        }

        return new GameFont(null, null);
    }

    /// <summary>How far the pen moves after this character, before the letter spacing.</summary>
    public float Advance(int codepoint, float fontSize) => AdvancePerPixel(codepoint) * fontSize;

    /// <summary>The gap added between two letters at this size.</summary>
    public static float Spacing(float fontSize) => fontSize * LetterSpacing;

    /// <summary>
    /// Measures the printable ASCII letters and the interface's symbols ahead of their first use,
    /// on whatever thread calls it: the first measurements with the font cost several milliseconds,
    /// which start-up spends beside the opening window rather than in the first frame.
    /// </summary>
    public void WarmUp()
    {
        for (int c = 32; c < 127; c++)
        {
            AdvancePerPixel(c);
        }

        foreach (char symbol in "▶✓✕★←→")
        {
            AdvancePerPixel(symbol);
        }
    }

    /// <summary>The width of one line: every advance plus the spacing between letters.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float width = 0f;
        int letters = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            width += AdvancePerPixel(rune.Value);
            letters++;
        }

        return letters == 0 ? 0f : (width * fontSize) + ((letters - 1) * Spacing(fontSize));
    }

    /// <summary>
    /// A font to draw with at this size (a line height, as everywhere here), placed by its top
    /// edge: the baseline lies <c>baseline</c> below it. Each caller gets its own, since a font
    /// object must not be shared between threads; null when no font file was found.
    /// </summary>
    internal SKFont? CreateDrawingFont(float fontSize, out float baseline)
    {
        baseline = 0f;
        if (font == null)
        {
            return null;
        }

        float em, ascent;
        lock (gate)
        {
            em = font.Size;
            ascent = -font.Metrics.Ascent;
        }

        baseline = ascent / lineHeight * fontSize;
        return new SKFont(font.Typeface, fontSize * em / lineHeight) { Subpixel = true, Hinting = SKFontHinting.None, LinearMetrics = true, Edging = SKFontEdging.Antialias };
    }

    /// <summary>Whether the font file has a drawing for this character.</summary>
    public bool HasGlyph(int codepoint)
    {
        if (font == null)
        {
            return false;
        }

        lock (gate)
        {
            return font.GetGlyph(codepoint) != 0;
        }
    }

    private static string Missing(SKFont font, string symbols)
    {
        var missing = new StringBuilder();
        foreach (var rune in symbols.EnumerateRunes())
        {
            if (font.GetGlyph(rune.Value) == 0)
            {
                missing.Append(rune.ToString());
            }
        }

        return missing.ToString();
    }

    private float AdvancePerPixel(int codepoint)
    {
        if (advances.TryGetValue(codepoint, out float known))
        {
            return known;
        }

        float advance = FallbackAdvance;
        if (font != null && Rune.TryCreate(codepoint, out var rune))
        {
            Span<char> chars = stackalloc char[2];
            int n = rune.EncodeToUtf16(chars);
            lock (gate)
            {
                advance = font.MeasureText(chars[..n]) / lineHeight;
            }
        }

        advances[codepoint] = advance;
        return advance;
    }
}
