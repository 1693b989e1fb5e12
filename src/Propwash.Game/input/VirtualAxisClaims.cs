namespace Propwash.Game.Input;

/// <summary>
/// Which on-screen stick currently holds each virtual axis name. While the two sticks change mode one after
/// the other, a name can pass from one stick to the other; the claims make sure the stick that gave a name
/// up can neither remove nor overwrite it for the stick that took it. One per runtime, kept in its services.
/// </summary>
public sealed class VirtualAxisClaims
{
    private readonly Dictionary<string, VirtualAxis> _holders = new(StringComparer.Ordinal);

    /// <summary>The runtime's claims, made on first use.</summary>
    public static VirtualAxisClaims Of(Engine.Runtime runtime)
    {
        var claims = runtime.Services.Get<VirtualAxisClaims>();
        if (claims is null)
        {
            claims = new VirtualAxisClaims();
            runtime.Services.Set(claims);
        }
        return claims;
    }

    /// <summary>The axis that holds <paramref name="name"/>, or null.</summary>
    public VirtualAxis? HolderOf(string name) => _holders.TryGetValue(name, out var axis) ? axis : null;

    internal void Claim(VirtualAxis axis) => _holders[axis.Name] = axis;

    /// <summary>Gives the name up; false when another axis has taken it since.</summary>
    internal bool Release(VirtualAxis axis)
    {
        if (!_holders.TryGetValue(axis.Name, out var holder) || holder != axis) return false;
        _holders.Remove(axis.Name);
        return true;
    }
}
