using System.Numerics;
using Propwash.Engine.Logging;
using Raylib_cs;

namespace Propwash.Desktop.Rendering.Stereo;

/// <summary>
/// The two eyes of a stereo camera: each drawn into its own picture, then laid side by side on the screen
/// through the lens distortion of a phone headset, so a phone in a cardboard viewer or a headset mirroring
/// the desktop shows a flat, deep view.
/// </summary>
internal sealed class StereoPair : IDisposable
{
    private readonly Shader _shader;
    private readonly int _lensCenter, _scale, _scaleIn, _warp, _chroma;
    private readonly Vector4 _warpValues, _chromaValues;
    private readonly RenderTexture2D[] _eyes = new RenderTexture2D[2];
    private int _width, _height;

    public unsafe StereoPair(Log log)
    {
        fixed (byte* fs = System.Text.Encoding.UTF8.GetBytes(LensShader.Fragment + "\0"))
            _shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        if (!IsValid) log.Error("The headset lens shader did not compile; stereo cameras are drawn as one view.");
        _lensCenter = Raylib.GetShaderLocation(_shader, "lensCenter");
        _scale = Raylib.GetShaderLocation(_shader, "scale");
        _scaleIn = Raylib.GetShaderLocation(_shader, "scaleIn");
        _warp = Raylib.GetShaderLocation(_shader, "warp");
        _chroma = Raylib.GetShaderLocation(_shader, "chroma");
        var device = PhoneHeadset.Device;
        _warpValues = new Vector4(device.LensDistortionValues[0], device.LensDistortionValues[1], device.LensDistortionValues[2], device.LensDistortionValues[3]);
        _chromaValues = new Vector4(device.ChromaAbCorrection[0], device.ChromaAbCorrection[1], device.ChromaAbCorrection[2], device.ChromaAbCorrection[3]);
        Config = Raylib.LoadVrStereoConfig(device);
    }

    /// <summary>raylib's lens figures for the headset.</summary>
    public VrStereoConfig Config { get; }

    public bool IsValid => Raylib.IsShaderValid(_shader);

    /// <summary>Binds an eye's picture (0 left, 1 right), made anew when the window's size changed.</summary>
    public void BeginEye(int eye, int width, int height)
    {
        if (width != _width || height != _height) Resize(width, height);
        Raylib.BeginTextureMode(_eyes[eye]);
    }

    public void EndEye() => Raylib.EndTextureMode();

    /// <summary>Both eyes onto the screen, left and right halves, each through its lens.</summary>
    public unsafe void Present(int width, int height)
    {
        var config = Config;
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.SetShaderValue(_shader, _warp, _warpValues, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _chroma, _chromaValues, ShaderUniformDataType.Vec4);
        // raylib's figures are in whole-screen units, where an eye is half as wide: in an eye's own units
        // its lens centre doubles across, the outward scale doubles and the inward one halves.
        Raylib.SetShaderValue(_shader, _scale, new Vector2(config.Scale[0] * 2f, config.Scale[1]), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _scaleIn, new Vector2(config.ScaleIn[0] * 0.5f, config.ScaleIn[1]), ShaderUniformDataType.Vec2);
        int half = width / 2;
        for (int eye = 0; eye < 2; eye++)
        {
            var lens = eye == 0
                ? new Vector2(config.LeftLensCenter[0] * 2f, config.LeftLensCenter[1])
                : new Vector2((config.RightLensCenter[0] - 0.5f) * 2f, config.RightLensCenter[1]);
            Raylib.SetShaderValue(_shader, _lensCenter, lens, ShaderUniformDataType.Vec2);
            var texture = _eyes[eye].Texture;
            Raylib.BeginShaderMode(_shader);
            // A render texture is stored upside down.
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(eye * half, 0, half, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
        }
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadVrStereoConfig(Config);
        Raylib.UnloadShader(_shader);
    }

    private void Resize(int width, int height)
    {
        Release();
        for (int i = 0; i < 2; i++)
        {
            _eyes[i] = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_eyes[i].Texture, TextureFilter.Bilinear);
        }
        _width = width;
        _height = height;
    }

    private void Release()
    {
        foreach (var eye in _eyes)
            if (eye.Id > 0) Raylib.UnloadRenderTexture(eye);
        _width = _height = 0;
    }
}
