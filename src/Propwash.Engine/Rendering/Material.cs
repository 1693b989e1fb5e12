using System.Numerics;

namespace Propwash.Engine.Rendering;

/// <summary>How a surface looks: a colour, optional glow and transparency, and named vector parameters.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    public Material() { }

    public Material(Color color) => Color = color;

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn without lighting or fog (sky objects, guide lines, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Extra light the surface gives off, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>0 matte to 1 glossy; renderers may use it for a highlight.</summary>
    public float Smoothness { get; set; } = 0.2f;

    /// <summary>Sets a named vector parameter (e.g. "_PlayerPosition").</summary>
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>A named vector parameter; zero when never set.</summary>
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public bool HasVector(string name) => _vectors.ContainsKey(name);

    /// <summary>A copy with its own parameters (renderers that change a material per object use one).</summary>
    public Material Clone()
    {
        var m = new Material(Color) { Unlit = Unlit, Emission = Emission, Smoothness = Smoothness };
        foreach (var (k, v) in _vectors) m._vectors[k] = v;
        return m;
    }
}
