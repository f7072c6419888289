using System.Globalization;
using System.Text;
using CsCheck;

namespace Game.Tests.Fuzz;

/// <summary>
/// The three kinds of input every parser of outside input is fed: random bytes (as the web
/// request decodes them), random JSON over the parser's own key names, and valid inputs broken
/// in small ways. A parser gets a mix of the three.
/// </summary>
public static class FuzzInputs
{
    /// <summary>Tokens that trip readers: escapes of lone surrogates, out-of-range numbers, error words, line breaks, deep brackets.</summary>
    public static readonly string[] HostileTokens =
    [
        "\"Data\"", "null", "true", "false", "[", "]", "{", "}", ",", ":", "\"\"", "\\\"", "\\\\",
        "\\uD800", "\\uDFFF", "\\uD83D\\uDE00", "\\u0000", "\\u0041", "\\x", "\\", "\u0000",
        "1e400", "-1e400", "1e-400", "-0", "0.5", "2.5e3", "2147483648", "-2147483649", "9223372036854775808", "1.0", "01", ".5", "+1",
        "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "NaN", "Infinity",
        "failed", "Failed", "FAILED", "Invalid", "invalid", "sorry", "mismatch", "No Data", "No Promo Message Synced",
        "\n", "\r\n", "\r", "\t", " ", "\u2028", "\uFEFF", "é", "\uFFFD",
        "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[",
        "{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":{\"a\":",
        "/*", "//", "'",
    ];

    private static readonly string[] s_strings =
    [
        "", "a", "Google", "Apple", "Amazon", "UDP", "google", " Google ", "ISKey", "LevelFailed", "MainMenu", "Both", "Network",
        "CrossPromo", "https://example.test/x", "javascript:alert(1)", "..\\..\\x", "../1/x.png", "1/icon.png", "com.zunder.trafficpolicerider",
        "\uD83D\uDE00", "Failed", "\t", new string('x', 300),
    ];

    /// <summary>Random bytes, decoded as the web request decodes a body: UTF-8, broken sequences replaced.</summary>
    public static Gen<string> RandomBytesAsText(int maxBytes = 400) =>
        Gen.Byte.Array[0, maxBytes].Select(bytes => Encoding.UTF8.GetString(bytes));

    public static Gen<byte[]> RandomBytes(int maxBytes = 400) => Gen.Byte.Array[0, maxBytes];

    /// <summary>A JSON value of any kind, nested up to <paramref name="depth"/>, with object keys mostly from <paramref name="keys"/>.</summary>
    public static Gen<string> RandomJson(string[] keys, int depth = 3)
    {
        var key = Gen.Frequency<string>(
            (6, Gen.OneOf<string>(keys)),
            (1, Gen.OneOf<string>("Data", "data", "", "Id", "Project")),
            (1, Gen.Char["abcXYZ_\u00e9\\\""].Array[0, 6].Select(c => new string(c))));
        var leaf = Gen.Frequency<string>(
            (2, Gen.OneOf<string>("null", "true", "false")),
            (3, Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture))),
            (2, Gen.Int[-3, 10].Select(i => i.ToString(CultureInfo.InvariantCulture))),
            (1, Gen.Long.Select(l => l.ToString(CultureInfo.InvariantCulture))),
            (2, Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "1e999")),
            (1, Gen.OneOf<string>("1e400", "-0", "0.0", "1E+2", "2147483648", "-2147483649", "1.5", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"")),
            (4, Gen.OneOf<string>(s_strings).Select(Quote)),
            (1, Gen.Char.Array[0, 12].Select(c => Quote(new string(c)))),
            (1, Gen.OneOf<string>("\"\\uD800\"", "\"a\\uDC00\"", "\"\\uD800\\u0041\"", "\"\\u0000\"", "\"\\/\"")));
        var value = leaf;
        for (var level = 0; level < depth; level++)
        {
            var inner = value;
            var array = inner.Array[0, 5].Select(items => "[" + string.Join(",", items) + "]");
            var obj = Gen.Select(key, inner).Array[0, 6].Select(fields => "{" + string.Join(",", fields.Select(f => Quote(f.Item1) + ":" + f.Item2)) + "}");
            value = Gen.Frequency<string>((3, leaf), (2, array), (3, obj));
        }
        return value;
    }

    /// <summary>A JSON object whose fields are mostly from <paramref name="keys"/>, values of any kind.</summary>
    public static Gen<string> RandomJsonObject(string[] keys, int depth = 2)
    {
        var value = RandomJson(keys, depth);
        return Gen.Select(Gen.OneOf<string>(keys), value).Array[0, 8]
            .Select(fields => "{" + string.Join(",", fields.Select(f => Quote(f.Item1) + ":" + f.Item2)) + "}");
    }

    /// <summary>{"Data":[...]} with random records over <paramref name="keys"/>; now and then not a list.</summary>
    public static Gen<string> RandomDataList(string[] keys) => Gen.Frequency<string>(
        (5, RandomJsonObject(keys).Array[0, 6].Select(items => "{\"Data\":[" + string.Join(",", items) + "]}")),
        (1, RandomJson(keys).Select(v => "{\"Data\":" + v + "}")));

    /// <summary>One of <paramref name="valid"/>, broken by one to five small edits; the tokens inserted are the hostile ones and <paramref name="tokens"/>.</summary>
    public static Gen<string> Mutations(Gen<string> valid, string[]? tokens = null)
    {
        var pool = tokens is null ? HostileTokens : [.. HostileTokens, .. tokens];
        var step = Gen.Select(Gen.Int[0, 8], Gen.Int[0, 1_000_000], Gen.Int[1, 16], Gen.Char);
        // Kinds 6 and 8, and any edit that does not fit where it lands, insert a token.
        return Mutations(valid, step, maxSteps: 5, s => pool[(s.At / 7 + s.Span) % pool.Length]);
    }

    /// <summary>
    /// One of <paramref name="valid"/>, broken by one to <paramref name="maxSteps"/> edits drawn from
    /// <paramref name="step"/> and made by <see cref="Mutate"/>.
    /// </summary>
    public static Gen<string> Mutations(
        Gen<string> valid, Gen<(int Kind, int At, int Span, char Char)> step, int maxSteps, Func<(int Kind, int At, int Span, char Char), string?> insert) =>
        Gen.Select(valid, step.Array[1, maxSteps], (text, steps) => Mutate(text, steps, insert));

    /// <summary>
    /// Makes the edits in turn, each at <c>At</c> (wrapped onto the text) over up to <c>Span</c> characters:
    /// 0 cuts, 1 inserts <c>Char</c>, 2 overwrites one with it, 3 cuts the rest, 4 doubles, 5 flips a
    /// letter's case, 7 swaps two neighbours. Any other kind, and an edit that does not fit where it
    /// lands, inserts what <paramref name="insert"/> gives for the step, or leaves the text when that is null.
    /// </summary>
    public static string Mutate(string text, (int Kind, int At, int Span, char Char)[] steps, Func<(int Kind, int At, int Span, char Char), string?> insert)
    {
        var sb = new StringBuilder(text);
        foreach (var step in steps)
        {
            var (kind, a, b, c) = step;
            var at = sb.Length == 0 ? 0 : a % (sb.Length + 1);
            var span = Math.Min(b, sb.Length - at);
            switch (kind)
            {
                case 0:
                    sb.Remove(at, span);
                    break;
                case 1:
                    sb.Insert(at, c);
                    break;
                case 2 when at < sb.Length:
                    sb[at] = c;
                    break;
                case 3:
                    sb.Length = at;
                    break;
                case 4:
                    sb.Insert(at, sb.ToString(at, span));
                    break;
                case 5 when at < sb.Length:
                    sb[at] = char.IsUpper(sb[at]) ? char.ToLowerInvariant(sb[at]) : char.ToUpperInvariant(sb[at]);
                    break;
                case 7 when at + 1 < sb.Length:
                    (sb[at], sb[at + 1]) = (sb[at + 1], sb[at]);
                    break;
                default:
                    if (insert(step) is { } token)
                    {
                        sb.Insert(at, token);
                    }
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Byte-level edits of a valid file: flips, cuts, insertions, repeated runs.</summary>
    public static Gen<byte[]> ByteMutations(Gen<byte[]> valid)
    {
        var step = Gen.Select(Gen.Int[0, 5], Gen.Int[0, 1_000_000], Gen.Int[1, 64], Gen.Byte);
        return Gen.Select(valid, step.Array[1, 4], MutateBytes);
    }

    public static byte[] MutateBytes(byte[] bytes, (int Kind, int At, int Span, byte Byte)[] steps)
    {
        var list = new List<byte>(bytes);
        foreach (var (kind, a, b, v) in steps)
        {
            var at = list.Count == 0 ? 0 : a % (list.Count + 1);
            var span = Math.Min(b, list.Count - at);
            switch (kind)
            {
                case 0 when at < list.Count:
                    list[at] ^= (byte)(v | 1);
                    break;
                case 1:
                    list.RemoveRange(at, list.Count - at);
                    break;
                case 2:
                    list.Insert(at, v);
                    break;
                case 3:
                    list.RemoveRange(at, span);
                    break;
                case 4:
                    list.InsertRange(at, list.GetRange(at, span));
                    break;
                default:
                    // A large number where a size or count may sit.
                    for (var i = 0; i < 4 && at + i < list.Count; i++)
                    {
                        list[at + i] = 0xFF;
                    }
                    break;
            }
        }
        return list.ToArray();
    }

    /// <summary>A JSON string literal; lone surrogates and controls written as escapes, as a server would.</summary>
    public static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                default:
                    if (c < 0x20 || char.IsSurrogate(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>An input as a failure report shows it: escaped, and cut when long.</summary>
    public static string Show(string text)
    {
        var shown = text.Length > 400 ? text[..400] + $"… ({text.Length} chars)" : text;
        var sb = new StringBuilder();
        foreach (var c in shown)
        {
            sb.Append(c < 0x20 || char.IsSurrogate(c) || c == '\u2028' ? $"\\u{(int)c:X4}" : c.ToString());
        }
        return sb.ToString();
    }

    public static string Show(byte[] bytes) =>
        $"{bytes.Length} bytes: {Convert.ToHexString(bytes.AsSpan(0, Math.Min(bytes.Length, 96)))}{(bytes.Length > 96 ? "…" : "")}";
}
