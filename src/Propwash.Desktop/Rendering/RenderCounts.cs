namespace Propwash.Desktop.Rendering;

/// <summary>What the last frame asked the GPU to draw: mesh draw calls and their triangles, the shadow pass's among them.</summary>
internal sealed class RenderCounts
{
    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }
    public int ShadowDrawCalls { get; private set; }
    public long ShadowTriangles { get; private set; }

    public void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
        ShadowDrawCalls = 0;
        ShadowTriangles = 0;
    }

    public void Add(long triangles, int calls = 1)
    {
        DrawCalls += calls;
        Triangles += triangles;
    }

    public void AddShadow(long triangles)
    {
        ShadowDrawCalls++;
        ShadowTriangles += triangles;
        Add(triangles);
    }
}
