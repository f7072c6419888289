using System.Text.Json;

namespace MakerService.Tests;

/// <summary>Assertions on the exact shape of a JSON reply: keys in order and the kind of each value.</summary>
public static class JsonShape
{
    /// <summary>Asserts an object with exactly these keys in this order, each value of the given kind.</summary>
    public static void AssertObject(JsonElement element, params (string Key, JsonValueKind Kind)[] members)
    {
        Assert.Equal(JsonValueKind.Object, element.ValueKind);
        Assert.Equal(members.Select(m => m.Key), element.EnumerateObject().Select(p => p.Name));
        foreach (var (key, kind) in members)
        {
            var value = element.GetProperty(key);
            if (kind == JsonValueKind.True)
            {
                Assert.True(value.ValueKind is JsonValueKind.True or JsonValueKind.False, $"{key} is {value.ValueKind}, not a boolean");
            }
            else
            {
                Assert.True(value.ValueKind == kind, $"{key} is {value.ValueKind}, not {kind}");
            }
        }
    }

    /// <summary>The array under the single key "Data".</summary>
    public static JsonElement.ArrayEnumerator DataArray(JsonElement element)
    {
        AssertObject(element, ("Data", JsonValueKind.Array));
        return element.GetProperty("Data").EnumerateArray();
    }

    public static bool IsWholeNumber(JsonElement value) => value.TryGetInt32(out _);

    public const JsonValueKind Bool = JsonValueKind.True;
    public const JsonValueKind Number = JsonValueKind.Number;
    public const JsonValueKind Text = JsonValueKind.String;
}
