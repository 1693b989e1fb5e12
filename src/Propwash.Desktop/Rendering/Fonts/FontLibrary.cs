using Propwash.Engine.Logging;
using Raylib_cs;

namespace Propwash.Desktop.Rendering.Fonts;

/// <summary>
/// The UI's fonts: the system's regular and bold sans-serif, each loaded at a few atlas sizes on first use so
/// text stays sharp from small labels to big titles. Without a system font, raylib's built-in one stands in.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Atlas sizes in pixels; text is drawn from the smallest one at least as big as it is.</summary>
    private static readonly int[] AtlasSizes = [16, 24, 34, 48, 68, 96, 136];

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly FontFace?[] _regular = new FontFace?[AtlasSizes.Length];
    private readonly FontFace?[] _bold = new FontFace?[AtlasSizes.Length];
    private readonly int[] _codepoints = BuildCodepoints();
    private readonly Log _log;
    private FontFace? _builtIn;
    private FontFace? _builtInBold;

    public FontLibrary(Log log, (string? Regular, string? Bold) files)
    {
        _log = log;
        _regularPath = files.Regular;
        _boldPath = files.Bold ?? files.Regular;
        if (files.Regular is null) log.Info("No system TrueType font found; text uses raylib's built-in font.");
        else log.Info($"Fonts: {files.Regular}, bold {files.Bold ?? "drawn from the regular face"}");
    }

    /// <summary>The face to draw text of <paramref name="pixelSize"/> with.</summary>
    public FontFace Get(float pixelSize, bool bold)
    {
        int bucket = AtlasSizes.Length - 1;
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= pixelSize)
            {
                bucket = i;
                break;
            }
        }
        var faces = bold ? _bold : _regular;
        if (faces[bucket] is { } face) return face;
        string? path = bold ? _boldPath : _regularPath;
        var loaded = path is null ? null : Load(path, AtlasSizes[bucket], fauxBold: bold && path == _regularPath);
        if (loaded is null) return BuiltIn(bold);
        faces[bucket] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (var f in _regular) f?.Dispose();
        foreach (var f in _bold) f?.Dispose();
    }

    private FontFace? Load(string path, int size, bool fauxBold)
    {
        Font font;
        fixed (int* cps = _codepoints)
        fixed (byte* file = System.Text.Encoding.UTF8.GetBytes(path + "\0"))
            font = Raylib.LoadFontEx((sbyte*)file, size, cps, _codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || !Raylib.IsFontValid(font))
        {
            _log.Error($"Font {path} could not be loaded at {size} px; using raylib's built-in font.");
            return null;
        }
        Raylib.GenTextureMipmaps(&font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontFace(font, owned: true, fauxBold, spacingPerPixel: 0f);
    }

    private FontFace BuiltIn(bool bold)
    {
        _builtIn ??= new FontFace(Raylib.GetFontDefault(), owned: false, fauxBold: false, spacingPerPixel: 0.1f);
        _builtInBold ??= new FontFace(Raylib.GetFontDefault(), owned: false, fauxBold: true, spacingPerPixel: 0.1f);
        return bold ? _builtInBold : _builtIn;
    }

    /// <summary>Latin with its European extensions, Greek and Cyrillic, and the punctuation and symbols a HUD uses.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++) list.Add(c);
        }
        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        Range(0x370, 0x3FF);
        Range(0x400, 0x45F);
        Range(0x2010, 0x2027);
        Range(0x2190, 0x2193);
        list.AddRange([0x2030, 0x2032, 0x2033, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2212, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25CF, 0xFFFD]);
        return list.ToArray();
    }
}
