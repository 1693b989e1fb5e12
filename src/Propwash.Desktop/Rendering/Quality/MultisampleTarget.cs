using Propwash.Engine.Logging;
using Raylib_cs;

namespace Propwash.Desktop.Rendering.Quality;

/// <summary>
/// A multisampled colour and depth buffer the scene is drawn into, then resolved into the window at the same size.
/// Raylib's render textures are single-sampled, so this one is built from GL renderbuffers directly.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const int Samples = 4;
    private const uint Renderbuffer = 0x8D41, Rgba8 = 0x8058, Depth24 = 0x81A6;
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000, Nearest = 0x2600;

    private readonly Log _log;
    private readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> _storageMultisample;
    private readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blit;
    private readonly delegate* unmanaged<uint> _getError;
    private RenderTexture2D _target;
    private uint _color, _depth;
    private bool _failed, _resolved;

    public MultisampleTarget(Log log)
    {
        _log = log;
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlProc.Find("glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlProc.Find("glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)GlProc.Find("glBindRenderbuffer");
        _storageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)GlProc.Find("glRenderbufferStorageMultisample");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)GlProc.Find("glBindFramebuffer");
        _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlProc.Find("glBlitFramebuffer");
        _getError = (delegate* unmanaged<uint>)GlProc.Find("glGetError");
    }

    /// <summary>What the scene is drawn into (through raylib's texture mode); only its size and framebuffer are real.</summary>
    public RenderTexture2D Target => _target;

    /// <summary>
    /// Makes the buffers <paramref name="width"/> × <paramref name="height"/> (again only when that changes); false
    /// when the driver cannot, which is said once and then the scene goes straight into the window.
    /// </summary>
    public bool Fit(int width, int height)
    {
        if (_failed) return false;
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return true;
        Release();
        if (_genRenderbuffers is null || _deleteRenderbuffers is null || _bindRenderbuffer is null || _storageMultisample is null
            || _bindFramebuffer is null || _blit is null || !Build(width, height))
        {
            Release();
            _failed = true;
            _log.Info("This graphics driver cannot draw the scene multisampled; its edges are not smoothed.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Copies the smoothed scene into the window's framebuffer, replacing what was there. The first copy is checked:
    /// a driver that refuses it (a window whose pixel format differs from the buffers') is said once, and
    /// <see cref="Fit"/> then answers false so the scene goes straight into the window.
    /// </summary>
    public void Resolve()
    {
        Rlgl.DrawRenderBatchActive();
        bool check = !_resolved && _getError is not null;
        // Errors left by earlier calls would be taken for the copy's.
        if (check)
            for (int i = 0; i < 16 && _getError() != 0; i++) { }
        int w = _target.Texture.Width, h = _target.Texture.Height;
        _bindFramebuffer(ReadFramebuffer, _target.Id);
        _bindFramebuffer(DrawFramebuffer, 0);
        _blit(0, 0, w, h, 0, 0, w, h, ColorBufferBit, Nearest);
        _bindFramebuffer(ReadFramebuffer, 0);
        _resolved = true;
        if (check && _getError() != 0)
        {
            Release();
            _failed = true;
            _log.Info("This graphics driver cannot copy the multisampled scene into the window; its edges are not smoothed.");
        }
    }

    public void Dispose() => Release();

    private bool Build(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        _target = new RenderTexture2D { Id = fbo };
        _target.Texture.Width = width;
        _target.Texture.Height = height;
        _color = Storage(Rgba8, width, height);
        _depth = Storage(Depth24, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        return Rlgl.FramebufferComplete(fbo);
    }

    private uint Storage(uint format, int width, int height)
    {
        uint id;
        _genRenderbuffers(1, &id);
        _bindRenderbuffer(Renderbuffer, id);
        _storageMultisample(Renderbuffer, Samples, format, width, height);
        return id;
    }

    private void Release()
    {
        uint color = _color, depth = _depth;
        // Raylib deletes the depth buffer attached to a framebuffer it unloads.
        if (_target.Id != 0)
        {
            Rlgl.UnloadFramebuffer(_target.Id);
            depth = 0;
        }
        _target = default;
        if (color != 0) _deleteRenderbuffers(1, &color);
        if (depth != 0) _deleteRenderbuffers(1, &depth);
        _color = _depth = 0;
    }
}
