/*
 * Checks that KeyMap pairs every engine key except None with a raylib key of its own, then samples
 * the ends of key ranges, where a shifted range would show.
 */
using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_engine_key_reads_its_own_raylib_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

        // Compares in sequence: Enum.GetValues sorts by value, so a missing, repeated or misplaced
        // pair fails.
        Assert.Equal(keys, KeyMap.Pairs.Select(p => p.Key));
        Assert.DoesNotContain(KeyMap.Pairs, p => p.Code == Raylib_cs.KeyboardKey.Null);
        // Fewer distinct codes than keys would mean two keys share one.
        Assert.Equal(keys.Length, KeyMap.Pairs.Select(p => p.Code).Distinct().Count());
    }

    [Theory]
    [InlineData(Key.A, Raylib_cs.KeyboardKey.A)]
    [InlineData(Key.Z, Raylib_cs.KeyboardKey.Z)]
    [InlineData(Key.Digit0, Raylib_cs.KeyboardKey.Zero)]
    [InlineData(Key.Digit9, Raylib_cs.KeyboardKey.Nine)]
    [InlineData(Key.F1, Raylib_cs.KeyboardKey.F1)]
    [InlineData(Key.F12, Raylib_cs.KeyboardKey.F12)]
    [InlineData(Key.Escape, Raylib_cs.KeyboardKey.Escape)]
    [InlineData(Key.RightAlt, Raylib_cs.KeyboardKey.RightAlt)]
    public void Ranges_line_up_at_both_ends(Key key, Raylib_cs.KeyboardKey code) => Assert.Equal(code, KeyMap.ToRaylib(key));
}
