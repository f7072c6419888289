/*
 * Turns object graphs into JSON text and back, guided by a cached TypeModel for each type met.
 * ToJson walks a value through WriteValue; FromJson and FromJsonOverwrite parse the text, insist
 * on an object at the root, and let ReadObject and ReadValue call each other down the tree. Both
 * directions switch on the model's ValueKind, which comes from the declared type of a field or
 * element, with only the root taken from the object or type handed in. Reading carries a path such
 * as $.Items[2].Name purely for error messages. The model cache is the one piece of shared mutable
 * state, and it is filled on demand from either direction.
 */
using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The engine's JSON serialiser for saves, settings assets and web replies. It works on public
/// instance fields (never properties or statics), skips fields marked <see cref="NonSerializedAttribute"/>,
/// and writes them base class first, each class in declaration order, so that a file keeps the
/// key order of the record it came from.
/// </summary>
/// <remarks>
/// Supported values: bool, the integer types, float, double, string, enums (written as their
/// number, read from a number or a member name), one-dimensional arrays, <see cref="List{T}"/>,
/// and nested classes and structs. Fields of any other type are left out on both sides.
/// Reading is strict: text that is not JSON, a value of the wrong kind or out of range, a key or
/// string read with an escaped half of a surrogate pair (<c>"\uD800"</c>), or nesting deeper
/// than <see cref="MaxDepth"/> raises <see cref="JsonFormatException"/>.
/// </remarks>
public static class Json
{
    /// <summary>Deepest nesting of objects and arrays read or written.</summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// Entries stay for the life of the process. GetOrAdd may build a model twice when threads
    /// race, but one is kept and both describe the type alike. The factory can itself call GetModel
    /// for an element type, which works because ConcurrentDictionary runs it outside its locks.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeModel> s_models = new();

    /// <summary>
    /// The parser gets the same depth limit that EnterLevel applies when writing, so text this
    /// class wrote is not refused for its nesting. Breaking the limit surfaces as a JsonException,
    /// which Parse converts.
    /// </summary>
    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        MaxDepth = MaxDepth,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>
    /// Works from the runtime type of the argument. The root may be any supported kind, so a list
    /// gives an array and an int gives a bare number, though the readers here accept only an object
    /// at the root.
    /// </summary>
    public static string ToJson(object? obj, bool pretty = false)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        var options = new JsonWriterOptions
        {
            Indented = pretty,
            IndentCharacter = ' ',
            IndentSize = 4,
            // Fixed so that the same record always gives the same bytes (the save digest relies on it).
            NewLine = "\n",
            // Files are read by people and by this reader, never embedded in HTML.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        // The writer holds back output until it is flushed, and disposing it does that. The buffer
        // must therefore be read only after this block ends.
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            if (obj is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                var model = GetModel(obj.GetType());
                if (model.Kind == ValueKind.Unsupported)
                {
                    throw new JsonFormatException($"A {obj.GetType().Name} cannot be written as JSON.");
                }
                // JsonFormatException does not derive from ArgumentException, so the depth error
                // from EnterLevel passes through this catch unchanged.
                try
                {
                    WriteValue(writer, obj, model, 0);
                }
                catch (ArgumentException ex)
                {
                    // Text the writer refuses, such as a lone surrogate in a string.
                    throw new JsonFormatException("The value cannot be written as JSON: " + ex.Message, ex);
                }
            }
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    /// <summary>
    /// A type that cannot be a root is the caller's mistake and gives ArgumentException before the
    /// text is looked at; bad text gives JsonFormatException.
    /// </summary>
    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var model = GetModel(type);
        if (model.Kind != ValueKind.Object)
        {
            throw new ArgumentException($"JSON is read into classes and structs, not into a {type.Name}.", nameof(type));
        }
        // Elements are views into the document, so all reading has to finish before it is
        // disposed. The result holds ordinary objects and strings and does not depend on it.
        using var document = Parse(json);
        var root = RequireObjectRoot(document);
        return ReadObject(root, model, model.Create(), "$");
    }

    /// <summary>
    /// Overwrite the fields of <paramref name="target"/> that the text names; fields it does not
    /// name keep their values, and so do the fields of nested objects that it leaves out.
    /// </summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        // Fields are set one by one as their keys are read. If a later value is refused, the
        // earlier fields already hold their new values. Arrays and lists are replaced whole, not
        // merged.
        ArgumentNullException.ThrowIfNull(target);
        var model = GetModel(target.GetType());
        if (model.Kind != ValueKind.Object)
        {
            throw new ArgumentException($"JSON is read into classes, not into a {target.GetType().Name}.", nameof(target));
        }
        // The box is a copy of the caller's struct, so writing into it would leave the caller's
        // own variable unchanged.
        if (target.GetType().IsValueType)
        {
            throw new ArgumentException("A boxed struct cannot be overwritten in place; use FromJson.", nameof(target));
        }
        using var document = Parse(json);
        var root = RequireObjectRoot(document);
        ReadObject(root, model, target, "$");
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it. Failures, null text included,
    /// come out as JsonFormatException, so callers need one catch for bad input.
    /// </summary>
    private static JsonDocument Parse(string? json)
    {
        if (json is null)
        {
            throw new JsonFormatException("There is no JSON text (null).");
        }
        try
        {
            return JsonDocument.Parse(json, s_documentOptions);
        }
        catch (JsonException ex)
        {
            throw new JsonFormatException("The text is not valid JSON: " + ex.Message, ex);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or FormatException)
        {
            // Text that cannot even be transcoded (broken surrogate pairs and similar binary junk).
            throw new JsonFormatException("The text is not valid JSON: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// Valid JSON such as [] or null parses without error, so the root's kind needs its own check
    /// before ReadObject enumerates it.
    /// </summary>
    private static JsonElement RequireObjectRoot(JsonDocument document)
    {
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonFormatException($"The JSON text must be an object, but it is {Describe(root.ValueKind)}.");
        }
        return root;
    }

    // ---- writing ----

    private static void WriteValue(Utf8JsonWriter writer, object? value, TypeModel model, int depth)
    {
        // The model describes the declared type, so an instance of a derived class held in a
        // base-typed field is written with the base class's fields only.
        switch (model.Kind)
        {
            case ValueKind.Bool:
                writer.WriteBooleanValue((bool)value!);
                return;
            case ValueKind.SByte:
            case ValueKind.Int16:
            case ValueKind.Int32:
            case ValueKind.Int64:
                // Signed types widen to long and unsigned ones to ulong, because neither covers
                // the other: -1 does not fit ulong, and 18446744073709551615 does not fit long.
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case ValueKind.Byte:
            case ValueKind.UInt16:
            case ValueKind.UInt32:
            case ValueKind.UInt64:
                writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                return;
            case ValueKind.Single:
                WriteFloating(writer, (float)value!);
                return;
            case ValueKind.Double:
                WriteFloating(writer, (double)value!);
                return;
            case ValueKind.String:
                if (value is null)
                {
                    writer.WriteNullValue();
                }
                else
                {
                    writer.WriteStringValue((string)value);
                }
                return;
            case ValueKind.Enum:
                // An enum is widened by its underlying type for the same reason: a ulong-based
                // member above long.MaxValue would overflow in ToInt64.
                if (model.Underlying!.Kind is ValueKind.Byte or ValueKind.UInt16 or ValueKind.UInt32 or ValueKind.UInt64)
                {
                    writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                }
                else
                {
                    writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                }
                return;
            case ValueKind.Array:
            case ValueKind.List:
                // A null collection becomes null and an empty one becomes [], so the two stay
                // distinct when read back.
                if (value is null)
                {
                    writer.WriteNullValue();
                    return;
                }
                EnterLevel(depth);
                writer.WriteStartArray();
                // Looked up once, since the elements share the declared element type. A null
                // element of a reference type is written as null by the recursive call.
                var element = GetModel(model.ElementType!);
                foreach (var item in (IEnumerable)value)
                {
                    WriteValue(writer, item, element, depth + 1);
                }
                writer.WriteEndArray();
                return;
            case ValueKind.Object:
                if (value is null)
                {
                    writer.WriteNullValue();
                    return;
                }
                EnterLevel(depth);
                writer.WriteStartObject();
                // A field holding null still gets its key, so the set of keys depends on the type
                // and not on the values.
                foreach (var field in model.Fields)
                {
                    writer.WritePropertyName(field.Name);
                    WriteValue(writer, field.Info.GetValue(value), GetModel(field.Info.FieldType), depth + 1);
                }
                writer.WriteEndObject();
                return;
            // ToJson checks the root, and FindFields and Classify leave out unsupported field and
            // element types, so this arm only guards against a kind added without a case here.
            default:
                throw new JsonFormatException($"A {model.Type.Name} cannot be written as JSON.");
        }
    }

    /// <summary>
    /// Called for containers only, with the root at depth 0. Depths 0 to 63 pass, so 64 containers
    /// may be nested and the 65th throws; a plain value inside the 64th is still written.
    /// </summary>
    private static void EnterLevel(int depth)
    {
        if (depth >= MaxDepth)
        {
            // Also where a record that refers to itself ends up.
            throw new JsonFormatException($"The value is nested deeper than {MaxDepth} levels.");
        }
    }

    // JSON has no words for these; they are written as strings and read back from them.
    private static void WriteFloating(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteStringValue(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }

    /// <summary>
    /// Kept apart from the double overload because widening would change the text: 0.1f is written
    /// as 0.1, but as a double it would be 0.10000000149011612.
    /// </summary>
    private static void WriteFloating(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }

    // ---- reading ----

    private static object? ReadValue(JsonElement element, TypeModel model, object? existing, string path)
    {
        // Only the Object case uses existing, the instance to fill in place. Each integer is
        // returned boxed as its exact type, because SetValue and IList.Add are given the result
        // directly.
        switch (model.Kind)
        {
            case ValueKind.Bool:
                // No conversion is tried: 0, 1 and "true" are all refused.
                return element.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw WrongKind(path, "true or false", element),
                };
            case ValueKind.SByte:
            case ValueKind.Byte:
            case ValueKind.Int16:
            case ValueKind.UInt16:
            case ValueKind.Int32:
            case ValueKind.UInt32:
            case ValueKind.Int64:
            case ValueKind.UInt64:
                return ReadInteger(element, model, model.Type, path);
            case ValueKind.Single:
            {
                // Parsed as a double first, then narrowed. For example 1e39 is finite as a double
                // but infinite as a float, so it is refused, while the string "Infinity" is
                // already infinite as d and passes.
                var d = ReadFloating(element, path);
                // Compared after rounding: the shortest text of float.MaxValue is a little above it.
                if (double.IsFinite(d) && !float.IsFinite((float)d))
                {
                    throw new JsonFormatException($"{path}: {element.GetRawText()} is out of the range of a float.");
                }
                return (float)d;
            }
            case ValueKind.Double:
                return ReadFloating(element, path);
            case ValueKind.String:
                return element.ValueKind switch
                {
                    JsonValueKind.String => ReadText(element, path),
                    JsonValueKind.Null => null,
                    _ => throw WrongKind(path, "a string", element),
                };
            case ValueKind.Enum:
                return ReadEnum(element, model, path);
            case ValueKind.Array:
            {
                if (element.ValueKind == JsonValueKind.Null)
                {
                    return null;
                }
                if (element.ValueKind != JsonValueKind.Array)
                {
                    throw WrongKind(path, "an array", element);
                }
                var itemModel = GetModel(model.ElementType!);
                // The length is taken from the JSON, so the array a field held before plays no
                // part in the new one.
                var array = Array.CreateInstance(model.ElementType!, element.GetArrayLength());
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    // Passing null for existing makes each element a fresh object. Keys missing
                    // from an element leave what Create gave it, not values from an older element
                    // at the same index.
                    array.SetValue(ReadValue(item, itemModel, null, $"{path}[{i}]"), i);
                    i++;
                }
                return array;
            }
            case ValueKind.List:
            {
                if (element.ValueKind == JsonValueKind.Null)
                {
                    return null;
                }
                if (element.ValueKind != JsonValueKind.Array)
                {
                    throw WrongKind(path, "an array", element);
                }
                var itemModel = GetModel(model.ElementType!);
                var list = (IList)model.Create();
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    list.Add(ReadValue(item, itemModel, null, $"{path}[{i}]"));
                    i++;
                }
                return list;
            }
            case ValueKind.Object:
                // A struct cannot be null, so null for one falls through to the next check and is
                // reported as a wrong kind.
                if (element.ValueKind == JsonValueKind.Null && !model.Type.IsValueType)
                {
                    return null;
                }
                if (element.ValueKind != JsonValueKind.Object)
                {
                    throw WrongKind(path, "an object", element);
                }
                // For a class, existing is the live object and is changed directly. For a struct
                // it is a boxed copy, which is why the result has to be returned and stored again
                // by the caller.
                return ReadObject(element, model, existing ?? model.Create(), path);
            default:
                throw new JsonFormatException($"{path}: a {model.Type.Name} cannot be read from JSON.");
        }
    }

    private static object ReadObject(JsonElement element, TypeModel model, object target, string path)
    {
        var byName = model.FieldsByName;
        // A repeated key is applied each time in text order, so the last plain value wins, while
        // repeated nested objects merge: {"P":{"X":1},"P":{"Y":2}} leaves X at 1 and Y at 2.
        foreach (var property in element.EnumerateObject())
        {
            var key = ReadKey(property, path);
            // Names match by exact case. An unknown key is skipped along with its value, so text
            // holding extra keys still loads.
            if (!byName.TryGetValue(key, out var field))
            {
                continue;
            }
            var fieldModel = GetModel(field.Info.FieldType);
            // Nested records are overwritten in place, so that keys missing inside them keep their values too.
            var existing = fieldModel.Kind == ValueKind.Object ? field.Info.GetValue(target) : null;
            var value = ReadValue(property.Value, fieldModel, existing, path + "." + key);
            // Needed even when a nested object was filled in place: for a struct field this copies
            // the changed box back into the target.
            field.Info.SetValue(target, value);
        }
        return target;
    }

    // The parser accepts any four hex digits after \u and leaves it to unescaping to find a half of
    // a surrogate pair standing alone; that fails with InvalidOperationException, not a format error.
    private static string ReadText(JsonElement element, string path)
    {
        try
        {
            return element.GetString()!;
        }
        catch (InvalidOperationException ex)
        {
            throw new JsonFormatException($"{path}: the string holds an escaped half of a surrogate pair.", ex);
        }
    }

    /// <summary>
    /// Runs for unknown keys as well, since a name must be unescaped before it can be looked up.
    /// </summary>
    private static string ReadKey(JsonProperty property, string path)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException ex)
        {
            throw new JsonFormatException($"{path}: a key holds an escaped half of a surrogate pair.", ex);
        }
    }

    /// <summary>
    /// The model must be of an integer kind and sets the range; resultType is the type returned and
    /// named in errors. They differ only for enums, where ReadEnum passes the underlying type's
    /// model with the enum type.
    /// </summary>
    private static object ReadInteger(JsonElement element, TypeModel model, Type resultType, string path)
    {
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw WrongKind(path, "a whole number", element);
        }
        // Through decimal, so that "2.0" and "1e3" count as whole numbers and every integer type's
        // range is checked exactly.
        var (min, max) = RangeOf(model.Kind);
        // TryGetDecimal fails for numbers beyond decimal's own range, such as 1e400, and the later
        // tests are then skipped. For a byte, 2.0 passes, 2.5 fails the truncation test and 300
        // fails against the maximum of 255.
        if (!element.TryGetDecimal(out var d) || d != decimal.Truncate(d) || d < min || d > max)
        {
            throw new JsonFormatException($"{path}: {element.GetRawText()} is not a whole number in the range of {resultType.Name}.");
        }
        // The value is whole and in range by now, so the conversion can neither round nor
        // overflow. Enum.ToObject does not check membership, so a number without a named member is
        // accepted.
        var value = Convert.ChangeType(d, model.Type, CultureInfo.InvariantCulture);
        return resultType.IsEnum ? Enum.ToObject(resultType, value) : value;
    }

    /// <summary>
    /// Decimal holds both 64-bit ranges exactly, where a double would round 9223372036854775807 up
    /// to 9223372036854775808. The last arm serves UInt64 and would also catch a kind that is not
    /// an integer, so callers must not pass one.
    /// </summary>
    private static (decimal Min, decimal Max) RangeOf(ValueKind kind) => kind switch
    {
        ValueKind.SByte => (sbyte.MinValue, sbyte.MaxValue),
        ValueKind.Byte => (byte.MinValue, byte.MaxValue),
        ValueKind.Int16 => (short.MinValue, short.MaxValue),
        ValueKind.UInt16 => (ushort.MinValue, ushort.MaxValue),
        ValueKind.Int32 => (int.MinValue, int.MaxValue),
        ValueKind.UInt32 => (uint.MinValue, uint.MaxValue),
        ValueKind.Int64 => (long.MinValue, long.MaxValue),
        _ => (ulong.MinValue, ulong.MaxValue),
    };

    /// <summary>
    /// Accepts exactly the three strings WriteFloating produces. Any other string is refused, even
    /// one that looks like a number, such as "1.5".
    /// </summary>
    private static double ReadFloating(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            return ReadText(element, path) switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => throw WrongKind(path, "a number", element),
            };
        }
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw WrongKind(path, "a number", element);
        }
        // TryGetDouble can succeed with infinity for a number too large, such as 1e400, so the
        // result is tested for being finite as well.
        if (!element.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            throw new JsonFormatException($"{path}: {element.GetRawText()} is out of the range of a number.");
        }
        return d;
    }

    private static object ReadEnum(JsonElement element, TypeModel model, string path)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            var name = ReadText(element, path);
            // Names are compared exactly before parsing because Enum.Parse alone would also take
            // "1" or a list such as "A, B". Combined flags must therefore be given as a number.
            foreach (var member in model.EnumNames!)
            {
                if (member == name)
                {
                    return Enum.Parse(model.Type, name);
                }
            }
            throw new JsonFormatException($"{path}: \"{name}\" is not a member of {model.Type.Name}.");
        }
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw WrongKind(path, $"a {model.Type.Name} number or name", element);
        }
        return ReadInteger(element, model.Underlying!, model.Type, path);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write throw inside a
    /// switch expression.
    /// </summary>
    private static JsonFormatException WrongKind(string path, string expected, JsonElement found) =>
        new($"{path}: expected {expected}, found {Describe(found.ValueKind)}.");

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    // ---- type models ----

    private static TypeModel GetModel(Type type) => s_models.GetOrAdd(type, static t => new TypeModel(t));

    /// <summary>
    /// A new kind needs a line in Classify and a case in both WriteValue and ReadValue; an integer
    /// kind also needs its range in RangeOf.
    /// </summary>
    private enum ValueKind
    {
        Unsupported,
        Bool,
        SByte,
        Byte,
        Int16,
        UInt16,
        Int32,
        UInt32,
        Int64,
        UInt64,
        Single,
        Double,
        String,
        Enum,
        Array,
        List,
        Object,
    }

    /// <summary>
    /// Name is the JSON key, and Info gets and sets the value by reflection.
    /// </summary>
    private sealed record JsonField(string Name, FieldInfo Info);

    /// <summary>
    /// What the serialiser knows about one type. Instances are shared through the cache, so the
    /// properties are fixed at construction and the field tables and factory are filled in on first
    /// use.
    /// </summary>
    private sealed class TypeModel
    {
        private readonly Lazy<JsonField[]> _fields;
        private readonly Lazy<Dictionary<string, JsonField>> _fieldsByName;
        private Func<object>? _create;

        public TypeModel(Type type)
        {
            Type = type;
            Kind = Classify(type);
            if (Kind == ValueKind.Enum)
            {
                Underlying = new TypeModel(Enum.GetUnderlyingType(type));
                EnumNames = Enum.GetNames(type);
            }
            else if (Kind == ValueKind.Array)
            {
                ElementType = type.GetElementType();
            }
            else if (Kind == ValueKind.List)
            {
                ElementType = type.GetGenericArguments()[0];
            }
            // Fields are found on first use: a record may refer to its own type.
            _fields = new Lazy<JsonField[]>(() => FindFields(type));
            // Built from the ordered array, whose names FindFields has already made unique, so no
            // entry replaces another. Ordinal comparison makes the lookup case-sensitive.
            _fieldsByName = new Lazy<Dictionary<string, JsonField>>(() =>
            {
                var map = new Dictionary<string, JsonField>(StringComparer.Ordinal);
                foreach (var f in _fields.Value)
                {
                    map[f.Name] = f;
                }
                return map;
            });
        }

        public Type Type { get; }

        public ValueKind Kind { get; }

        /// <summary>
        /// The model of an enum's integer type; null for other kinds.
        /// </summary>
        public TypeModel? Underlying { get; }

        public string[]? EnumNames { get; }

        /// <summary>
        /// Set for supported arrays and lists only, and null otherwise, so it may be used only
        /// after checking Kind.
        /// </summary>
        public Type? ElementType { get; }

        public JsonField[] Fields => _fields.Value;

        public Dictionary<string, JsonField> FieldsByName => _fieldsByName.Value;

        /// <summary>
        /// Gives a new instance on each call. Threads may race to set the factory, but the
        /// delegates they build do the same work, so it does not matter which one stays.
        /// </summary>
        public object Create()
        {
            _create ??= MakeFactory(Type);
            return _create();
        }

        private static Func<object> MakeFactory(Type type)
        {
            if (type.IsValueType)
            {
                return () => Activator.CreateInstance(type)!;
            }
            // A parameterless constructor is used even when it is not public, so field
            // initialisers run and supply the values for keys the text leaves out. Without one
            // they do not run, and such fields stay zero or null. An exception thrown by the
            // constructor arrives wrapped in TargetInvocationException, not as a
            // JsonFormatException.
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor is not null)
            {
                return () => ctor.Invoke(null);
            }
            // Records with only argument-taking constructors are filled from their fields alone.
            return () => RuntimeHelpers.GetUninitializedObject(type);
        }

        /// <summary>
        /// The order of tests matters: string and List are enumerable, so they must be recognised
        /// before the test below that refuses enumerable types, and enums must be caught before the
        /// final line would class them as objects.
        /// </summary>
        private static ValueKind Classify(Type type)
        {
            if (type == typeof(bool)) return ValueKind.Bool;
            if (type == typeof(sbyte)) return ValueKind.SByte;
            if (type == typeof(byte)) return ValueKind.Byte;
            if (type == typeof(short)) return ValueKind.Int16;
            if (type == typeof(ushort)) return ValueKind.UInt16;
            if (type == typeof(int)) return ValueKind.Int32;
            if (type == typeof(uint)) return ValueKind.UInt32;
            if (type == typeof(long)) return ValueKind.Int64;
            if (type == typeof(ulong)) return ValueKind.UInt64;
            if (type == typeof(float)) return ValueKind.Single;
            if (type == typeof(double)) return ValueKind.Double;
            if (type == typeof(string)) return ValueKind.String;
            if (type.IsEnum) return ValueKind.Enum;
            if (type.IsArray)
            {
                // Elements are checked recursively, so int[][] is an array of arrays and
                // supported, while int[,] has rank 2 and is not.
                return type.GetArrayRank() == 1 && IsSupported(type.GetElementType()!) ? ValueKind.Array : ValueKind.Unsupported;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                return IsSupported(type.GetGenericArguments()[0]) ? ValueKind.List : ValueKind.Unsupported;
            }
            // Refuses primitives not matched above, such as char, and types that cannot be
            // instantiated. Other collections, such as dictionaries, are refused here too, since
            // they would otherwise pass for plain objects and have only their public fields
            // written.
            if (type.IsPrimitive || type.IsPointer || type.IsByRefLike || type.IsAbstract || type.IsInterface
                || type.ContainsGenericParameters || type == typeof(object) || type == typeof(decimal)
                || typeof(Delegate).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type)
                || Nullable.GetUnderlyingType(type) is not null)
            {
                return ValueKind.Unsupported;
            }
            return type.IsClass || type.IsValueType ? ValueKind.Object : ValueKind.Unsupported;
        }

        /// <summary>
        /// Ends even for a class that contains itself, because an Object kind is decided without
        /// looking at the fields.
        /// </summary>
        private static bool IsSupported(Type type) => GetModel(type).Kind != ValueKind.Unsupported;

        private static JsonField[] FindFields(Type type)
        {
            var chain = new List<Type>();
            // Collects the type and its base classes, most derived first, stopping at the
            // framework roots; the reversal below puts the base class first.
            for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            {
                chain.Add(t);
            }
            chain.Reverse();

            var result = new List<JsonField>();
            foreach (var t in chain)
            {
                // Reflection does not promise declaration order; metadata tokens follow it.
                var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), inherit: false) && IsSupported(f.FieldType))
                    .OrderBy(f => f.MetadataToken);
                // Removing and re-adding moves a hidden key to the derived class's place: a base
                // with A and B under a class declaring its own A and C gives B, A, C. A hiding
                // field that the filter leaves out removes nothing, so the base field stays.
                foreach (var f in declared)
                {
                    // A field that hides one of its base class takes the base field's key.
                    result.RemoveAll(existing => existing.Name == f.Name);
                    result.Add(new JsonField(f.Name, f));
                }
            }
            return result.ToArray();
        }
    }
}
