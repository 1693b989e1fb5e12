/*
 * Keeps one GPU texture per picture object, so drawing the same picture again costs an upload only
 * when its version number differs. Get uploads or refreshes through one shared pixel buffer and
 * stamps the entry with the current frame. EndFrame advances that frame count, and its periodic
 * sweep unloads entries whose stamp has grown old.
 */
using Propwash.Engine.UI;
using Raylib_cs;

namespace Propwash.Desktop.Rendering.Ui;

/// <summary>
/// GPU textures of the UI's pictures: uploaded when first drawn, updated in place when the picture's version
/// changes, let go some seconds after nothing draws them.
/// </summary>
internal sealed unsafe class PictureTextures : IDisposable
{
    private const int UnusedFramesBeforeUnload = 600;

    private readonly Dictionary<Picture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _gone = new();
    /// <summary>
    /// Shared by all uploads and only ever grown, so it can be longer than the current picture and
    /// hold older bytes past its end.
    /// </summary>
    private byte[] _pixels = [];
    private int _frame;

    public Texture2D Get(Picture picture)
    {
        if (!_textures.TryGetValue(picture, out var entry))
        {
            entry = new Entry { Texture = Upload(picture), Version = picture.Version };
            _textures.Add(picture, entry);
        }
        else if (entry.Version != picture.Version)
        {
            Fill(picture);
            fixed (byte* data = _pixels) Raylib.UpdateTexture(entry.Texture, data);
            entry.Version = picture.Version;
        }
        entry.LastFrame = _frame;
        return entry.Texture;
    }

    public void EndFrame()
    {
        _frame++;
        // Sweeps every 120th frame, so a texture goes 601 to 720 frames after its last use: one
        // stamped 119 goes at 720, as 720 - 119 = 601.
        if (_frame % 120 != 0) return;
        foreach (var (picture, entry) in _textures)
            if (_frame - entry.LastFrame > UnusedFramesBeforeUnload) _gone.Add(picture);
        foreach (var picture in _gone)
        {
            Raylib.UnloadTexture(_textures[picture].Texture);
            _textures.Remove(picture);
        }
        // Keys left here would fail the lookup in the next sweep.
        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values) Raylib.UnloadTexture(entry.Texture);
        _textures.Clear();
    }

    private Texture2D Upload(Picture picture)
    {
        Fill(picture);
        Texture2D texture;
        fixed (byte* data = _pixels)
        {
            // The pixels belong to the managed buffer, so the image must not be unloaded through
            // raylib.
            var image = new Raylib_cs.Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private void Fill(Picture picture)
    {
        int bytes = picture.Width * picture.Height * 4;
        if (_pixels.Length < bytes) _pixels = new byte[bytes];
        picture.CopyRgba8To(_pixels, topRowFirst: true);
    }

    /// <summary>
    /// A class, so Get can change the stored version and stamp without writing back to the
    /// dictionary.
    /// </summary>
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public int LastFrame;
    }
}
