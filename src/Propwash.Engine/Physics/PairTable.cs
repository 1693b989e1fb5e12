using System.Reflection;
using Jitter2.Collision;

namespace Propwash.Engine.Physics;

/// <summary>
/// Jitter2 (2.13) reads every slot of its broad phase's pair table in every step, and the table never has
/// fewer than 16,384 slots: it grows past that when many pairs appear (the first step of a built scene finds
/// every static prop touching the terrain) and never shrinks below it. A drone over static ground has a handful
/// of pairs, so that scan was most of our step. This keeps the table at four times its pairs or more, rounded up to
/// a power of two and at least <see cref="Slots"/>, through Jitter's own private resize (it rehashes what the
/// table holds). It grows the table itself while it is still a quarter full, because Jitter grows a half-full one
/// straight back to 16,384 slots, and it shrinks only a table eight times too big, so that a count of pairs that
/// swings (bodies sliding over terrain cells) makes no new table at every swing. If a Jitter2 upgrade moves those
/// private members, <see cref="Attach"/> says so and the world runs as Jitter made it (a test fails, too).
/// </summary>
internal sealed class PairTable
{
    /// <summary>The smallest table kept: a drone has a handful of pairs in flight, some tens in contact.</summary>
    public const int Slots = 128;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? ResizeMethod = PairsField?.FieldType.GetMethod(
        "Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    private readonly DynamicTree _tree;
    private readonly Action<int> _resize;

    private PairTable(DynamicTree tree, Action<int> resize)
    {
        _tree = tree;
        _resize = resize;
    }

    /// <summary>Takes over the pair table of <paramref name="tree"/> and makes it small; null and the reason when it cannot.</summary>
    public static PairTable? Attach(DynamicTree tree, out string? problem)
    {
        problem = null;
        if (PairsField is null || ResizeMethod is null || ResizeMethod.ReturnType != typeof(void))
        {
            problem = "Jitter2's broad-phase pair table has not the members this version expects";
            return null;
        }
        try
        {
            var pairs = PairsField.GetValue(tree) ?? throw new InvalidOperationException("it is missing");
            var table = new PairTable(tree, ResizeMethod.CreateDelegate<Action<int>>(pairs));
            table.Trim();
            return table;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or TargetException or MemberAccessException)
        {
            problem = $"Jitter2's broad-phase pair table could not be taken over ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Resizes the table to <see cref="SlotsFor"/> its pairs when it is more than a quarter full, or eight times
    /// larger than that or more; costs nothing otherwise. Jitter lets go of stale pairs over many steps after a
    /// load: the wide band between the two keeps that from making a new table at every step.
    /// </summary>
    public void Trim()
    {
        var (size, count) = _tree.HashSetInfo;
        int slots = SlotsFor(count);
        if (slots > size || slots * 8 <= size) _resize(slots);
    }

    /// <summary>The table size kept for <paramref name="pairs"/> pairs.</summary>
    public static int SlotsFor(int pairs) =>
        (int)Math.Max(Slots, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(pairs, 1, 1 << 28) * 4u));
}
