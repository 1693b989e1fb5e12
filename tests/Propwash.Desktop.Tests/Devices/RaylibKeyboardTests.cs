using Propwash.Desktop.Devices;
using Propwash.Engine.Input;
using Raylib_cs;

namespace Propwash.Desktop.Tests.Devices;

public class RaylibKeyboardTests
{
    [Fact]
    public void Every_key_the_game_reads_has_its_own_raylib_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var mapped = keys.Select(RaylibKeyboard.ToRaylib).ToArray();
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        Assert.Equal(keys.Length, mapped.Distinct().Count());
        Assert.Equal(KeyboardKey.W, RaylibKeyboard.ToRaylib(Key.W));
        Assert.Equal(KeyboardKey.Seven, RaylibKeyboard.ToRaylib(Key.Digit7));
        Assert.Equal(KeyboardKey.F12, RaylibKeyboard.ToRaylib(Key.F12));
        Assert.Equal(KeyboardKey.Null, RaylibKeyboard.ToRaylib(Key.None));
    }
}
