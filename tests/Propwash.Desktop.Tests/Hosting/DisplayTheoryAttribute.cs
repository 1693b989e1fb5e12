namespace Propwash.Desktop.Tests.Hosting;

/// <summary>A table of window tests; skipped, like <see cref="DisplayFactAttribute"/>, where there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = new DisplayFactAttribute().Skip;
}
