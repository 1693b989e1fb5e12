using System.Numerics;
using Raylib_cs;

namespace Propwash.Desktop.Rendering.Quality;

/// <summary>
/// The texture the scene is drawn into when it does not go straight into the window (a lower quality's smaller
/// picture, or one to be edge-filtered), kept at the size asked for (remade only when that changes), and stretched
/// over the window with bilinear filtering.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D _texture;

    public RenderTexture2D Texture => _texture;

    /// <summary>False when the driver could not make the texture; the caller then draws into the window.</summary>
    public bool Fit(int width, int height)
    {
        if (_texture.Id != 0 && _texture.Texture.Width == width && _texture.Texture.Height == height) return true;
        Release();
        _texture = Raylib.LoadRenderTexture(width, height);
        if (_texture.Id == 0 || !Raylib.IsRenderTextureValid(_texture))
        {
            Release();
            return false;
        }
        Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture.Texture, TextureWrap.Clamp);
        return true;
    }

    /// <summary>
    /// Covers the window's <paramref name="width"/> × <paramref name="height"/> pixels with the scene, replacing what
    /// was there, through <paramref name="filter"/> when one is given.
    /// </summary>
    public void Present(int width, int height, EdgeFilter? filter = null)
    {
        var t = _texture.Texture;
        // Whatever alpha the scene left in the texture, the window shows the scene itself.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first.
        filter?.Begin(t);
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        filter?.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (_texture.Id != 0) Raylib.UnloadRenderTexture(_texture);
        _texture = default;
    }
}
