/*
 * Pins down what Json writes, what it accepts and how it refuses. The nested record types are the
 * fixtures: Sample and DerivedRecord fix the written form, Typed receives single values of many
 * kinds, and Holder wraps a value as a field. Tests write with ToJson, read with FromJson or fill
 * an existing object with FromJsonOverwrite, and expect JsonFormatException for bad input. Field
 * names, order and starting values are part of the expected texts, so changing a fixture changes
 * the results.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine;

namespace Engine.Tests.Services;

public class JsonTests
{
    /// <summary>
    /// The gap between 0 and 3 shows that the value is written, not the position in the list: Angry
    /// is 3, not 1.
    /// </summary>
    public enum Mood
    {
        Calm = 0,
        Angry = 3,
    }

    /// <summary>
    /// Zeta stands before Alpha so that sorting by name would give a different text from
    /// declaration order.
    /// </summary>
    public class BaseRecord
    {
        public int Zeta = 1;
        public string? Alpha = "a";
    }

    /// <summary>
    /// Only Mid and Last are to be written. The rest are kinds that must be left out: static,
    /// NonSerialized, read-only, property, delegate, dictionary, plain object and private.
    /// </summary>
    public class DerivedRecord : BaseRecord
    {
        public static int Shared = 5;
        public bool Mid = true;
        [NonSerialized]
        public int Hidden = 9;
        public readonly int Fixed = 4;
        public int Property { get; set; } = 8;
        public Action? Callback;
        public Dictionary<string, int> Map = new();
        public object? Anything;
        public float Last = 2.5f;
        private int _secret = 3;

        public int Secret => _secret;
    }

    public class Inner
    {
        public int X = 1;
        public string? Name = "inner";
    }

    /// <summary>
    /// Count, Ratio, Title, On and Mood start away from their type's default, so a test can tell a
    /// kept starting value from one that was reset.
    /// </summary>
    public class Sample
    {
        public int Count = 3;
        public float Ratio = 0.25f;
        public string? Title = "Sign \"A\"";
        public bool On = true;
        public Mood Mood = Mood.Angry;
        public List<Inner> Items = new() { new Inner() };
        public int[] Empty = [];
        public Inner? Missing;
        public Vector2 Point = new(1.5f, -2f);
        public Color Tint = new(1f, 0.5f, 0f, 1f);
    }

    public class Node
    {
        public Node? Next;
    }

    /// <summary>
    /// Without a parameterless constructor, the reader has to obtain an instance some other way and
    /// fill A and B from the text.
    /// </summary>
    public class OnlyArgs
    {
        public int A;
        public string? B;

        public OnlyArgs(int a, string b)
        {
            A = a;
            B = b;
        }
    }

    /// <summary>
    /// The tests name these fields in their JSON. Unknown keys are ignored, so renaming a field
    /// here would turn a wrong value into an accepted text.
    /// </summary>
    public class Typed
    {
        public int I;
        public long L;
        public float F;
        public double D;
        public bool B;
        public string? S;
        public Mood E;
        public int[]? Arr;
        public List<int>? List;
        public Inner? Nested;
        public Vector3 V;
        public byte Small;
    }

    /// <summary>
    /// A text must hold an object at the top, as a bare number or list is refused, so single values
    /// travel in this field.
    /// </summary>
    public class Holder<T>
    {
        public T Value = default!;
    }

    [Fact]
    public void Fields_are_written_base_first_in_declaration_order_and_only_public_instance_fields()
    {
        var json = Json.ToJson(new DerivedRecord());

        Assert.Equal("{\"Zeta\":1,\"Alpha\":\"a\",\"Mid\":true,\"Last\":2.5}", json);
    }

    [Fact]
    public void Pretty_form_indents_four_spaces_with_line_feeds()
    {
        // Joined with a bare line feed, not the platform's line ending, so the expected text is
        // the same on each system. An empty list stays on one line and enums appear as numbers.
        var expected = string.Join("\n",
            "{",
            "    \"Count\": 3,",
            "    \"Ratio\": 0.25,",
            "    \"Title\": \"Sign \\\"A\\\"\",",
            "    \"On\": true,",
            "    \"Mood\": 3,",
            "    \"Items\": [",
            "        {",
            "            \"X\": 1,",
            "            \"Name\": \"inner\"",
            "        }",
            "    ],",
            "    \"Empty\": [],",
            "    \"Missing\": null,",
            "    \"Point\": {",
            "        \"X\": 1.5,",
            "        \"Y\": -2",
            "    },",
            "    \"Tint\": {",
            "        \"R\": 1,",
            "        \"G\": 0.5,",
            "        \"B\": 0,",
            "        \"A\": 1",
            "    }",
            "}");

        Assert.Equal(expected, Json.ToJson(new Sample(), pretty: true));
    }

    [Fact]
    public void Compact_and_pretty_forms_read_back_alike()
    {
        // Missing is filled here so that a nested record also makes the trip; it is null by
        // default.
        var original = new Sample { Count = 7, Title = "x", Missing = new Inner { X = 5 } };

        foreach (var pretty in new[] { false, true })
        {
            var back = Json.FromJson<Sample>(Json.ToJson(original, pretty));
            // The records define no equality of their own, so their compact texts are compared
            // instead.
            Assert.Equal(Json.ToJson(original), Json.ToJson(back));
        }
    }

    [Fact]
    public void Overwrite_changes_only_the_named_fields_also_inside_nested_records()
    {
        var target = new Sample
        {
            Count = 10,
            Title = "keep",
            Missing = new Inner { X = 2, Name = "kept" },
            Items = new() { new Inner(), new Inner() },
        };

        // Count and Title are not named and stay. Missing is named with X alone, so its Name must
        // stay as well, and the unknown key is skipped with all it holds.
        Json.FromJsonOverwrite("{\"Ratio\": 4.5, \"Missing\": {\"X\": 7}, \"Items\": [{\"X\": 9}], \"Unknown\": {\"deep\": [1, 2]}}", target);

        Assert.Equal(10, target.Count);
        Assert.Equal("keep", target.Title);
        Assert.Equal(4.5f, target.Ratio);
        Assert.Equal(7, target.Missing!.X);
        Assert.Equal("kept", target.Missing.Name);
        // Lists are replaced, not appended to.
        var item = Assert.Single(target.Items);
        Assert.Equal(9, item.X);
        Assert.Equal("inner", item.Name);
    }

    [Fact]
    public void Missing_keys_keep_the_constructor_values_and_unknown_keys_are_ignored()
    {
        var read = Json.FromJson<Sample>("{\"Count\": 1, \"Nope\": 5, \"Deep\": {\"a\": [1, {\"b\": null}]}}");

        Assert.Equal(1, read.Count);
        Assert.Equal(0.25f, read.Ratio);
        Assert.Equal(Mood.Angry, read.Mood);
        // The text has no Items key, so the list still holds the one Inner from the initialiser.
        Assert.Single(read.Items);
    }

    /// <summary>
    /// Numbers need not belong to a declared member: 7 is kept as it is. Names must match in case,
    /// as "angry" is among the malformed texts.
    /// </summary>
    [Theory]
    [InlineData("{\"E\": 3}", Mood.Angry)]
    [InlineData("{\"E\": \"Angry\"}", Mood.Angry)]
    [InlineData("{\"E\": \"Calm\"}", Mood.Calm)]
    [InlineData("{\"E\": 7}", (Mood)7)]
    public void Enums_are_read_from_numbers_or_member_names(string json, Mood expected)
    {
        Assert.Equal(expected, Json.FromJson<Typed>(json).E);
    }

    /// <summary>
    /// What counts is the value, not the spelling: 1e3 is 1000 and fits an int, while 1.5 is
    /// refused elsewhere.
    /// </summary>
    [Theory]
    [InlineData("{\"I\": 2.0}", 2)]
    [InlineData("{\"I\": 1e3}", 1000)]
    [InlineData("{\"I\": -2147483648}", int.MinValue)]
    public void Whole_numbers_written_with_a_fraction_or_exponent_are_accepted(string json, int expected)
    {
        Assert.Equal(expected, Json.FromJson<Typed>(json).I);
    }

    /// <summary>
    /// Mostly edge values: the ends of the number ranges, the smallest float, text that needs
    /// escapes and an undeclared enum value. JSON has no number for NaN or infinity, yet the
    /// written text must still parse as plain JSON.
    /// </summary>
    public static TheoryData<object> RoundTripValues() => new()
    {
        true,
        int.MinValue,
        int.MaxValue,
        long.MinValue,
        long.MaxValue,
        (byte)255,
        0.1f,
        float.Epsilon,
        float.MaxValue,
        -0.333333343f,
        float.NaN,
        float.PositiveInfinity,
        1.0 / 3.0,
        double.MaxValue,
        double.NegativeInfinity,
        "",
        "quote \" backslash \\ tab \t line\n nul \0 ünïcødé 漢字 + <tag> & 'x'",
        Mood.Angry,
        (Mood)42,
        new[] { 1, -2, 3 },
        new[] { "a", null, "c" },
        new List<float> { 0.5f, -1e-7f },
        new List<Mood> { Mood.Calm, Mood.Angry },
        new Vector3(1.25f, -3f, 1e10f),
        new Color(0.1f, 0.2f, 0.3f, 0.4f),
    };

    [Theory]
    [MemberData(nameof(RoundTripValues))]
    public void Values_survive_a_round_trip_whatever_the_current_culture(object value)
    {
        var previous = CultureInfo.CurrentCulture;
        // With a comma as the decimal sign, a writer that followed the current culture would turn
        // 0.1 into 0,1 and break the text.
        var commaCulture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        commaCulture.NumberFormat.NumberDecimalSeparator = ",";
        commaCulture.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = commaCulture;
        try
        {
            // The holder is closed over the value's runtime type, so 0.1f sits in a float field.
            // An object field would not be written at all.
            var holderType = typeof(Holder<>).MakeGenericType(value.GetType());
            var holder = Activator.CreateInstance(holderType)!;
            holderType.GetField("Value")!.SetValue(holder, value);

            var json = Json.ToJson(holder);
            var back = Json.FromJson(json, holderType);

            // Equal compares arrays and lists item by item and takes NaN as equal to NaN.
            Assert.Equal(value, holderType.GetField("Value")!.GetValue(back));
            using var _ = JsonDocument.Parse(json); // what it writes is plain JSON
        }
        finally
        {
            // Put back even when an assertion fails, or the comma culture could leak into other
            // code on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Null_references_are_written_as_null_and_read_back_as_null()
    {
        var json = Json.ToJson(new Typed { S = null, Arr = null, Nested = null });

        Assert.Contains("\"S\":null", json);
        Assert.Contains("\"Nested\":null", json);
        // Null is accepted for text, arrays, lists and nested records; for an int or a Vector3 it
        // is refused.
        var back = Json.FromJson<Typed>("{\"S\": null, \"Arr\": null, \"List\": null, \"Nested\": null}");
        Assert.Null(back.S);
        Assert.Null(back.Arr);
        Assert.Null(back.List);
        Assert.Null(back.Nested);
    }

    [Fact]
    public void A_record_with_only_argument_constructors_is_read_from_its_fields()
    {
        // Value starts as null, so there is no existing OnlyArgs to fill and the reader must
        // produce one.
        var back = Json.FromJson<Holder<OnlyArgs>>("{\"Value\": {\"A\": 4, \"B\": \"b\"}}");

        Assert.Equal(4, back.Value.A);
        Assert.Equal("b", back.Value.B);
    }

    /// <summary>
    /// The first group is broken JSON or has no object at the top; the second is sound JSON that
    /// does not fit Typed. Range examples: 256 is past a byte's 255, 1e39 past the largest float of
    /// about 3.4e38, and 1e30 past a long.
    /// </summary>
    public static TheoryData<string> MalformedTexts() => new()
    {
        "",
        "   ",
        "{",
        "{\"I\": 1",
        "{\"I\": 1}x",
        "{\"I\": 1} {}",
        "{\"I\": 1,}",
        "{I: 1}",
        "{'I': 1}",
        "{\"I\": 01}",
        "{\"I\": 1 // comment\n}",
        "[]",
        "1",
        "null",
        "\"text\"",
        "{\"S\": \"unterminated}",
        "\u0000\u0001\u0002\u00ff\ufffe",
        "PK\u0003\u0004\u0014\u0000\u0008",
        "\uD800{}",
        // Values of the wrong kind or out of range.
        "{\"I\": \"abc\"}",
        "{\"I\": \"5\"}",
        "{\"I\": 1.5}",
        "{\"I\": true}",
        "{\"I\": null}",
        "{\"I\": 3000000000}",
        "{\"I\": 1e400}",
        "{\"L\": 1e30}",
        "{\"Small\": 256}",
        "{\"Small\": -1}",
        "{\"F\": 1e39}",
        "{\"F\": \"fast\"}",
        "{\"D\": 1e400}",
        "{\"B\": 1}",
        "{\"B\": \"true\"}",
        "{\"S\": 12}",
        "{\"S\": {}}",
        "{\"E\": \"NoSuchMood\"}",
        "{\"E\": \"angry\"}",
        "{\"E\": 1.5}",
        "{\"E\": true}",
        "{\"Arr\": {}}",
        "{\"Arr\": [1, \"x\"]}",
        "{\"List\": 5}",
        "{\"List\": [null]}",
        "{\"Nested\": []}",
        "{\"Nested\": 5}",
        "{\"Nested\": {\"X\": \"1\"}}",
        "{\"V\": null}",
        "{\"V\": [1, 2, 3]}",
    };

    [Theory]
    [MemberData(nameof(MalformedTexts))]
    public void Malformed_text_or_a_wrong_value_raises_the_format_exception(string json)
    {
        Assert.Throws<JsonFormatException>(() => Json.FromJson<Typed>(json));
        // Overwriting must refuse the same texts as reading afresh. Each call gets a new Typed, so
        // nothing carries over.
        Assert.Throws<JsonFormatException>(() => Json.FromJsonOverwrite(json, new Typed()));
    }

    // Escapes are written as JSON text (the backslash is doubled), so the C# string itself holds no surrogate.
    public static TheoryData<string, string> HalfSurrogateEscapes() => new()
    {
        { "{\"S\": \"\\uD800\"}", "$.S" },
        { "{\"S\": \"\\uDC00\"}", "$.S" },
        { "{\"S\": \"ab\\uDBFF\"}", "$.S" },
        { "{\"S\": \"\\uD800\\u0041\"}", "$.S" },
        { "{\"S\": \"\\uD800\\uD800\"}", "$.S" },
        { "{\"S\": \"\\uD800x\"}", "$.S" },
        { "{\"S\": \"\\uDFFF\\uD800\"}", "$.S" },
        { "{\"E\": \"\\uD800\"}", "$.E" },
        { "{\"F\": \"\\uDC00\"}", "$.F" },
        { "{\"\\uD800\": 1}", "$" },
        { "{\"\\uDC00S\": \"x\"}", "$" },
        { "{\"Nested\": {\"Name\": \"\\uDC00\"}}", "$.Nested.Name" },
        { "{\"Nested\": {\"\\uD800\": 1}}", "$.Nested" },
    };

    /// <summary>
    /// A high half (D800 to DBFF) counts only with a low half (DC00 to DFFF) right after it. A bad
    /// value is reported at its field, such as $.Nested.Name; a bad key at the object that holds
    /// it, such as $.Nested.
    /// </summary>
    [Theory]
    [MemberData(nameof(HalfSurrogateEscapes))]
    public void An_escaped_half_surrogate_raises_the_format_exception_naming_where(string json, string path)
    {
        var fresh = Assert.Throws<JsonFormatException>(() => Json.FromJson<Typed>(json));
        var overwrite = Assert.Throws<JsonFormatException>(() => Json.FromJsonOverwrite(json, new Typed()));

        // The colon closes the path, so an expected "$" does not also match a message about "$.S".
        Assert.StartsWith(path + ":", fresh.Message);
        Assert.StartsWith(path + ":", overwrite.Message);
    }

    /// <summary>
    /// D83D and DE00 join as 10000 + 3D * 400 + 200 = 1F600, all in hexadecimal.
    /// </summary>
    [Fact]
    public void An_escaped_surrogate_pair_reads_as_the_one_character()
    {
        var back = Json.FromJson<Typed>("{\"S\": \"a\\uD83D\\uDE00b\", \"Nested\": {\"Name\": \"\\uD83D\\uDE00\"}}");

        Assert.Equal("a\U0001F600b", back.S);
        Assert.Equal("\U0001F600", back.Nested!.Name);
    }

    /// <summary>
    /// Null gives the same exception as bad text, so a caller has one type to catch.
    /// </summary>
    [Fact]
    public void Null_text_raises_the_format_exception()
    {
        Assert.Throws<JsonFormatException>(() => Json.FromJson<Typed>(null!));
    }

    [Fact]
    public void Every_truncation_of_a_valid_text_raises_only_the_format_exception()
    {
        var full = Json.ToJson(new Sample(), pretty: true);
        // Stops one short of the full length, so each cut lacks at least the closing brace and can
        // never be complete.
        for (var length = 0; length < full.Length; length++)
        {
            var cut = full[..length];
            try
            {
                Json.FromJson<Sample>(cut);
                // Fail throws xUnit's own exception, which the catch below does not take, so an
                // accepted text still fails the test.
                Assert.Fail("A truncated text was accepted: " + cut);
            }
            catch (JsonFormatException)
            {
            }
        }
    }

    [Fact]
    public void Random_bytes_never_raise_anything_but_the_format_exception()
    {
        // A fixed seed gives the same texts on each run, so a failure can be repeated.
        var random = new Random(1234);
        var valid = Json.ToJson(new Sample());
        for (var round = 0; round < 2000; round++)
        {
            string text;
            if (round % 2 == 0)
            {
                var bytes = new byte[random.Next(0, 64)];
                random.NextBytes(bytes);
                // Latin1 maps each byte to the one character with the same number, so no byte is
                // lost or replaced on the way.
                text = Encoding.Latin1.GetString(bytes);
            }
            else
            {
                // A valid text with one character replaced: nearly valid is the hard case.
                var chars = valid.ToCharArray();
                // The upper bound is exclusive, so the new character runs from 0 to FFFE and may
                // be half of a surrogate pair.
                chars[random.Next(chars.Length)] = (char)random.Next(0, 0xFFFF);
                text = new string(chars);
            }
            try
            {
                // Being accepted is fine too, since some replacements leave the text valid; any
                // other exception escapes and fails the test.
                Json.FromJson<Sample>(text);
            }
            catch (JsonFormatException)
            {
            }
        }
    }

    [Fact]
    public void Nesting_is_limited_when_reading()
    {
        // Nest(2) gives {"Next":{"Next":null}}, one object per level.
        string Nest(int levels) => string.Concat(Enumerable.Repeat("{\"Next\":", levels)) + "null" + new string('}', levels);

        Assert.NotNull(Json.FromJson<Node>(Nest(Json.MaxDepth - 1)).Next);
        Assert.Throws<JsonFormatException>(() => Json.FromJson<Node>(Nest(Json.MaxDepth + 1)));
        // The key x is unknown to Node, so this shows that the depth limit also holds for values
        // that are only skipped.
        Assert.Throws<JsonFormatException>(() => Json.FromJson<Node>("{\"x\":" + new string('[', 500) + new string(']', 500) + "}"));
    }

    /// <summary>
    /// Following Next would never end, and .NET cannot catch a stack overflow, so the writer has to
    /// stop with an exception of its own.
    /// </summary>
    [Fact]
    public void A_record_that_refers_to_itself_raises_the_format_exception_when_written()
    {
        var loop = new Node();
        loop.Next = loop;

        Assert.Throws<JsonFormatException>(() => Json.ToJson(loop));
    }

    /// <summary>
    /// Writing and reading differ here: null may be written at the top, but the text "null" is
    /// refused when read.
    /// </summary>
    [Fact]
    public void Null_is_written_as_the_null_literal()
    {
        Assert.Equal("null", Json.ToJson(null));
    }
}
