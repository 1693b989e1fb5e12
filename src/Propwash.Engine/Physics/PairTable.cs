using System.Reflection;
using Jitter2.Collision;

namespace Propwash.Engine.Physics;

/// <summary>
/// Jitter2 (2.13) reads every slot of its broad phase's pair table in every step, and the table never starts
/// with fewer than 16,384 slots, though a drone over static ground has a handful of pairs: that scan was most
/// of our step. A fresh table is re-seated at <see cref="Slots"/> slots through its private fields. It still
/// grows the ordinary way (back to Jitter's size) when more than half of it fills, so nothing is lost if a
/// scene has many pairs. A Jitter2 upgrade that renames the fields leaves the table as it is; the world says
/// so in the log and keeps running, and a test fails.
/// </summary>
internal static class PairTable
{
    public const int Slots = 1024;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? SlotsField = PairsField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    private static readonly FieldInfo? CountField = PairsField?.FieldType.GetField("count", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>Shrinks the empty pair table of <paramref name="tree"/>; the reason when it cannot.</summary>
    public static string? Shrink(DynamicTree tree)
    {
        if (PairsField is null || SlotsField is null || CountField is null || SlotsField.FieldType.GetElementType() is not { } pairType)
            return "Jitter2's pair table has not the fields this version expects";
        try
        {
            var pairs = PairsField.GetValue(tree);
            if (pairs is null || SlotsField.GetValue(pairs) is not Array slots) return "Jitter2's pair table is missing";
            if ((int)CountField.GetValue(pairs)! != 0) return "Jitter2's pair table is already in use";
            if (slots.Length > Slots) SlotsField.SetValue(pairs, Array.CreateInstance(pairType, Slots));
            return null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or TargetException or FieldAccessException)
        {
            return $"Jitter2's pair table could not be re-seated ({e.Message})";
        }
    }
}
