/*
 * Checks the four-channel command vector, whose Dot scales channel by channel and returns a
 * vector, not a sum: 3 * -1 gives -3 in the third channel.
 */
using Propwash.Game.Input;

namespace Propwash.Game.Tests.Input;

public class Vector4Tests
{
    [Fact]
    public void Dot_is_the_component_wise_product()
    {
        var a = new Vector4(1f, -2f, 3f, 0.5f);
        var b = new Vector4(2f, 3f, -1f, 4f);
        Assert.Equal(new Vector4(2f, -6f, -3f, 2f), a.Dot(b));
    }

    [Fact]
    public void One_has_every_channel_at_one_and_leaves_a_command_unchanged()
    {
        var v = new Vector4(0.1f, -0.2f, 0.3f, -0.4f);
        Assert.Equal(new Vector4(1f, 1f, 1f, 1f), Vector4.One());
        Assert.Equal(v, v.Dot(Vector4.One()));
    }
}
