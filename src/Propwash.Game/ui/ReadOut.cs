using Propwash.Engine.UI;

namespace Propwash.Game.UI;

/// <summary>Read-outs rewritten every frame hand the same cached text again; only a new text is stored.</summary>
internal static class ReadOut
{
    public static void Set(Text text, string content)
    {
        if (!ReferenceEquals(text.Content, content)) text.Content = content;
    }
}
