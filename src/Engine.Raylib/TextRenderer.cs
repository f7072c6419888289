/*
 * Finds font files and rasterises them into atlases once, at construction, then draws each label
 * from a cached list of measured lines. Draw picks an atlas by pixel size and asks LayoutOf for
 * the lines. LayoutOf reuses the cached entry or splits and wraps the text again, measuring
 * through raylib. Draw then works out the position, shadow and colour afresh on each call.
 * EndFrame advances the frame counter that ages the cached entries. The constructor uploads
 * textures, so raylib's window must already exist, and Dispose must run while it still does.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws UI text with a system TrueType font (regular and bold, each rasterised at a few sizes
/// so scaled text stays smooth): alignment in the element's rectangle, word wrap, line breaks
/// and a drop shadow. Wrapped lines are kept per element until its text or size changes.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    /// <summary>Atlas sizes in pixels; a label uses the smallest that is not smaller than it.</summary>
    private static readonly int[] s_atlasSizes = [24, 48, 96];

    /// <summary>
    /// Distance between the tops of neighbouring lines, as a multiple of the font size: 20 px text
    /// advances 23.6 px a line.
    /// </summary>
    private const float LineSpacing = 1.18f;

    /// <summary>
    /// The order is the preference: FindFont searches all folders for one name before it tries the
    /// next. The bold list is searched the same way, on its own.
    /// </summary>
    private static readonly string[] s_regularFiles = ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "arial.ttf", "Arial.ttf"];
    private static readonly string[] s_boldFiles = ["DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "arialbd.ttf", "Arial Bold.ttf"];

    private readonly Font[] _regular;
    private readonly Font[] _bold;
    /// <summary>
    /// False when both arrays hold raylib's built-in font, which belongs to raylib and must not be
    /// unloaded by Dispose.
    /// </summary>
    private readonly bool _ownsFonts;
    /// <summary>
    /// Keyed by object identity, so two labels with equal text keep separate layouts. An entry also
    /// keeps its label reachable until EndFrame removes it.
    /// </summary>
    private readonly Dictionary<Text, Layout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _stale = new();
    /// <summary>
    /// Scratch buffer for the line WrapParagraph is filling; it is cleared at the start of each
    /// paragraph.
    /// </summary>
    private readonly StringBuilder _line = new();
    private long _frame;

    public TextRenderer()
    {
        var regularPath = FindFont(s_regularFiles);
        // Without a bold file, bold labels use the regular face. The reverse does not hold: with
        // no regular file both arrays fall back to the bitmap font.
        var boldPath = FindFont(s_boldFiles) ?? regularPath;
        if (regularPath is null || boldPath is null)
        {
            Log.Info("No TrueType font found; text uses the built-in bitmap font.");
            var fallback = GetFontDefault();
            _regular = [fallback];
            _bold = [fallback];
            return;
        }
        var codepoints = Codepoints();
        _regular = s_atlasSizes.Select(size => Load(regularPath, size, codepoints)).ToArray();
        _bold = s_atlasSizes.Select(size => Load(boldPath, size, codepoints)).ToArray();
        _ownsFonts = true;
        FontPath = regularPath;
    }

    /// <summary>The regular font file in use, or null for raylib's bitmap font.</summary>
    public string? FontPath { get; }

    public void Draw(Text text, Rectangle rect, float sizePx, Raylib_cs.Color color)
    {
        // Leaving here also leaves LastUsed alone, so a label that stays empty or fully
        // transparent loses its cached layout in time.
        if (string.IsNullOrEmpty(text.Content) || sizePx < 1f || color.A == 0)
        {
            return;
        }
        var font = Pick(text.Bold ? _bold : _regular, sizePx);
        var layout = LayoutOf(text, font, sizePx, rect.Width);
        var lineHeight = sizePx * LineSpacing;
        // The last line counts with its bare size, not the line spacing, so centring is not pushed
        // up by space below the text. Three lines at 20 px give 2 * 23.6 + 20 = 67.2.
        var blockHeight = (layout.Lines.Count - 1) * lineHeight + sizePx;
        var y = VerticalPart(text.Alignment) switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) / 2f,
            _ => rect.Y + rect.Height - blockHeight,
        };
        var horizontal = HorizontalPart(text.Alignment);
        // Grows with the text in whole pixels, at least one: 20 px text gives 1.2, rounded to 1,
        // and 50 px text gives 3.
        var shadowOffset = MathF.Max(1f, MathF.Round(sizePx * 0.06f));
        var shadow = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)Math.Clamp(color.A * 0.6f, 0f, 255f));

        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var (line, width) = layout.Lines[i];
            // An empty line draws nothing, but i still counts it, so the lines after it keep their
            // distance.
            if (line.Length == 0)
            {
                continue;
            }
            var x = horizontal switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) / 2f,
                _ => rect.X + rect.Width - width,
            };
            // Whole pixels keep the glyphs from smearing across two columns.
            var at = new Vector2(MathF.Round(x), MathF.Round(y + i * lineHeight));
            if (text.Shadow)
            {
                DrawTextEx(font, line, at + new Vector2(shadowOffset, shadowOffset), sizePx, 0f, shadow);
            }
            DrawTextEx(font, line, at, sizePx, 0f, color);
        }
    }

    /// <summary>Called once a frame after drawing: forgets layouts of labels no longer drawn.</summary>
    public void EndFrame()
    {
        _frame++;
        // The sweep runs on every 120th frame, so an unused layout goes between 121 and 240 frames
        // after its last draw.
        if (_frame % 120 != 0)
        {
            return;
        }
        _stale.Clear();
        foreach (var (text, layout) in _layouts)
        {
            if (_frame - layout.LastUsed > 120)
            {
                _stale.Add(text);
            }
        }
        foreach (var text in _stale)
        {
            _layouts.Remove(text);
        }
    }

    private Layout LayoutOf(Text text, Font font, float sizePx, float width)
    {
        // Everything that affects line breaks or widths must be compared here; a new setting of
        // that kind has to join the list. Alignment, colour and shadow are absent because Draw
        // applies them on each call. Switching to bold or to another atlas shows up as a different
        // font texture.
        if (_layouts.TryGetValue(text, out var cached)
            && cached.Content == text.Content && cached.SizePx == sizePx && cached.Width == width
            && cached.Wrap == text.Wrap && cached.Font.Texture.Id == font.Texture.Id)
        {
            cached.LastUsed = _frame;
            return cached;
        }
        var layout = new Layout
        {
            Content = text.Content,
            SizePx = sizePx,
            Width = width,
            Wrap = text.Wrap,
            Font = font,
            LastUsed = _frame,
        };
        // Windows line ends become a single break, and a tab becomes a space, so wrapping can
        // split there too.
        var content = text.Content.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\t', ' ');
        foreach (var paragraph in content.Split('\n'))
        {
            if (text.Wrap && width > 0f)
            {
                WrapParagraph(paragraph, font, sizePx, width, layout.Lines);
            }
            else
            {
                // Without wrapping, or without a usable width, the paragraph stays on one line
                // even if it runs past the rectangle.
                layout.Lines.Add((paragraph, Measure(font, paragraph, sizePx)));
            }
        }
        _layouts[text] = layout;
        return layout;
    }

    /// <summary>Greedy word wrap; a word wider than the line is broken between letters.</summary>
    private void WrapParagraph(string paragraph, Font font, float sizePx, float width, List<(string, float)> lines)
    {
        // Consecutive spaces produce empty words. Inside a line they add their spaces back; at the
        // start of a line they vanish, because an empty _line takes the next word without a
        // separator.
        var words = paragraph.Split(' ');
        _line.Clear();
        foreach (var word in words)
        {
            var candidate = _line.Length == 0 ? word : _line + " " + word;
            var candidateWidth = Measure(font, candidate, sizePx);
            // && binds first here: the candidate fits, or it is a single character on an empty
            // line, which cannot be cut further and is accepted even when too wide.
            if (candidateWidth <= width || _line.Length == 0 && word.Length <= 1)
            {
                _line.Clear().Append(candidate);
                continue;
            }
            if (_line.Length > 0)
            {
                var done = _line.ToString();
                lines.Add((done, Measure(font, done, sizePx)));
                _line.Clear();
            }
            // The word did not fit behind the previous ones but may fit on a line of its own.
            if (Measure(font, word, sizePx) <= width)
            {
                _line.Append(word);
                continue;
            }
            // Too long for any line: cut it where it overflows.
            var rest = word;
            while (rest.Length > 0)
            {
                // Starting at one character guarantees progress, so the loop ends even if a single
                // glyph is wider than the line.
                var take = 1;
                while (take < rest.Length && Measure(font, rest[..(take + 1)], sizePx) <= width)
                {
                    take++;
                }
                // The tail stays in _line so the next word can follow it. If three letters fit,
                // "abcdefgh" adds the lines "abc" and "def" and leaves "gh" in the buffer.
                if (take == rest.Length)
                {
                    _line.Append(rest);
                    break;
                }
                lines.Add((rest[..take], Measure(font, rest[..take], sizePx)));
                rest = rest[take..];
            }
        }
        // Added even when empty, so a blank paragraph still takes up one line of height.
        var last = _line.ToString();
        lines.Add((last, Measure(font, last, sizePx)));
    }

    /// <summary>
    /// Uses the same zero letter spacing as the DrawTextEx calls; if the two differed, wrapping and
    /// alignment would no longer match what is drawn.
    /// </summary>
    private static float Measure(Font font, string s, float sizePx) =>
        s.Length == 0 ? 0f : MeasureTextEx(font, s, sizePx, 0f).X;

    /// <summary>
    /// Expects the fonts in ascending size. The 0.9 factor accepts slight enlargement: 26 px asks
    /// for 23.4 and takes the 24 atlas, 27 px asks for 24.3 and takes 48. Sizes beyond the largest
    /// atlas stretch the last one.
    /// </summary>
    private static Font Pick(Font[] fonts, float sizePx)
    {
        foreach (var f in fonts)
        {
            if (f.BaseSize >= sizePx * 0.9f)
            {
                return f;
            }
        }
        return fonts[^1];
    }

    /// <summary>0 upper, 1 middle, 2 lower.</summary>
    private static int VerticalPart(TextAlign a) => (int)a / 3;

    /// <summary>0 left, 1 centre, 2 right.</summary>
    private static int HorizontalPart(TextAlign a) => (int)a % 3;

    private static Font Load(string path, int size, int[] codepoints)
    {
        var font = LoadFontEx(path, size, codepoints, codepoints.Length);
        // Text is rarely drawn at exactly the atlas size, so the glyphs are blended when scaled.
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Latin-1 plus the arrows, dashes, quotes and symbols the game's labels use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }
        // Only listed codepoints are rasterised; a label that needs another symbol needs its
        // codepoint added here.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x2665]);
        return list.ToArray();
    }

    private static string? FindFont(string[] fileNames)
    {
        string[] roots =
        [
            "/usr/share/fonts",
            "/usr/local/share/fonts",
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts"),
            Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
            "/System/Library/Fonts/Supplemental",
            "/Library/Fonts",
        ];
        foreach (var name in fileNames)
        {
            foreach (var root in roots)
            {
                // GetFolderPath returns an empty string for a folder the system does not have, and
                // most of these roots exist on one platform only.
                if (string.IsNullOrEmpty(root) || !Directory.Exists(root))
                {
                    continue;
                }
                try
                {
                    // Enumeration is lazy and stops at the first match in any subfolder.
                    var hit = Directory.EnumerateFiles(root, name, SearchOption.AllDirectories).FirstOrDefault();
                    if (hit is not null)
                    {
                        return hit;
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // An unreadable folder just does not hold the font.
                }
            }
        }
        return null;
    }

    public void Dispose()
    {
        if (!_ownsFonts)
        {
            return;
        }
        // Each entry came from its own Load call, even where bold uses the regular file, so
        // nothing is unloaded twice.
        foreach (var f in _regular.Concat(_bold))
        {
            UnloadFont(f);
        }
    }

    /// <summary>
    /// The required fields record the inputs the lines were made from, and LayoutOf compares them
    /// to decide on reuse. LastUsed is the frame number of the latest draw.
    /// </summary>
    private sealed class Layout
    {
        public required string Content;
        public required float SizePx;
        public required float Width;
        public required bool Wrap;
        public required Font Font;
        public long LastUsed;
        public readonly List<(string Text, float Width)> Lines = new();
    }
}
