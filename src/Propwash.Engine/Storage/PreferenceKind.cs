namespace Propwash.Engine.Storage;

/// <summary>The type an entry of the <see cref="PreferenceStore"/> holds.</summary>
public enum PreferenceKind
{
    /// <summary>A 32-bit signed integer.</summary>
    Int,

    /// <summary>A 32-bit float, kept exact to the bit.</summary>
    Float,

    /// <summary>A text (never null; the empty text is a value).</summary>
    Text,
}
