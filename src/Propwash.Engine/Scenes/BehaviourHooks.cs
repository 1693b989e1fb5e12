using System.Collections.Concurrent;
using System.Reflection;

namespace Propwash.Engine.Scenes;

/// <summary>
/// Which per-frame hooks a behaviour type overrides, found once per type by reflection. The runtime calls a
/// hook only on the behaviours whose type overrides it, so the many behaviours with empty hooks (mesh
/// renderers, markers) cost nothing per frame.
/// </summary>
internal static class BehaviourHooks
{
    [Flags]
    public enum Kind
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    // A type's hooks never change, so the cache is shared by every runtime and thread.
    private static readonly ConcurrentDictionary<Type, Kind> Cache = new();

    public static Kind Of(Type type) => Cache.GetOrAdd(type, static t => Find(t));

    private static Kind Find(Type type)
    {
        var kind = Kind.None;
        if (Overrides(type, nameof(Behaviour.Update))) kind |= Kind.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) kind |= Kind.LateUpdate;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) kind |= Kind.FixedUpdate;
        return kind;
    }

    /// <summary>
    /// True when a class between <paramref name="type"/> and <see cref="Behaviour"/> overrides the hook. A method
    /// that only hides it (<c>new</c>) is not an override: the runtime's call would never reach it.
    /// </summary>
    private static bool Overrides(Type type, string hook)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var method = t.GetMethod(hook, Declared, Type.EmptyTypes);
            if (method is not null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                return true;
        }
        return false;
    }
}
