/*
 * Guards the table from engine keys to raylib keys: each key but None must map to something other
 * than Null, and comparing the distinct count with the total catches two keys sharing a target.
 */
using Mudlark.Engine.Input;
using Mudlark.Engine.Raylib.Input;
using Raylib_cs;

namespace Mudlark.Engine.Raylib.Tests;

public class KeyTableTests
{
    [Fact]
    public void Every_key_has_its_own_raylib_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var raylib = keys.Select(RaylibInputSource.ToRaylib).ToArray();
        Assert.DoesNotContain(KeyboardKey.Null, raylib);
        Assert.Equal(keys.Length, raylib.Distinct().Count());
        Assert.Equal(KeyboardKey.Seven, RaylibInputSource.ToRaylib(Key.Digit7));
        Assert.Equal(KeyboardKey.Null, RaylibInputSource.ToRaylib(Key.None));
    }
}
