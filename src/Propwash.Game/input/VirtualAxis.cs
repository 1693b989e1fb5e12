using Propwash.Engine.Input;

namespace Propwash.Game.Input;

/// <summary>
/// One named virtual axis fed by an on-screen stick and read by name through the input registry. Created
/// registered with value 0; writes and removal take effect only while this axis still holds its name.
/// </summary>
public sealed class VirtualAxis
{
    private readonly InputRegistry _input;
    private readonly VirtualAxisClaims _claims;

    /// <summary>Registers <paramref name="name"/> (value 0) and claims it, taking it over from any other holder.</summary>
    public VirtualAxis(string name, InputRegistry input, VirtualAxisClaims claims)
    {
        Name = name;
        _input = input;
        _claims = claims;
        _claims.Claim(this);
        _input.RegisterVirtualAxis(name);
        _input.SetVirtualAxis(name, 0f);
    }

    public string Name { get; }

    /// <summary>False once removed or once another axis took the name over.</summary>
    public bool IsHeld => _claims.HolderOf(Name) == this;

    /// <summary>Sets the axis value (nominally -1..1).</summary>
    public void Update(float value)
    {
        if (IsHeld) _input.SetVirtualAxis(Name, value);
    }

    /// <summary>Unregisters the name, unless another axis holds it now.</summary>
    public void Remove()
    {
        if (_claims.Release(this)) _input.UnregisterVirtualAxis(Name);
    }
}
