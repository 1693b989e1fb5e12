using Raylib_cs;

namespace Propwash.Desktop.Rendering.Stereo;

/// <summary>A cardboard-style viewer round a 6-inch phone held sideways: its screen, its lenses and their distortion.</summary>
internal static class PhoneHeadset
{
    public static unsafe VrDeviceInfo Device
    {
        get
        {
            var device = new VrDeviceInfo
            {
                HResolution = 2340,
                VResolution = 1080,
                HScreenSize = 0.1387f,
                VScreenSize = 0.0640f,
                EyeToScreenDistance = 0.039f,
                LensSeparationDistance = 0.0635f,
                InterpupillaryDistance = 0.064f,
            };
            // Cardboard's lenses: a strong barrel, and the usual small colour spread.
            device.LensDistortionValues[0] = 1f;
            device.LensDistortionValues[1] = 0.34f;
            device.LensDistortionValues[2] = 0.55f;
            device.LensDistortionValues[3] = 0f;
            device.ChromaAbCorrection[0] = 0.996f;
            device.ChromaAbCorrection[1] = -0.004f;
            device.ChromaAbCorrection[2] = 1.014f;
            device.ChromaAbCorrection[3] = 0f;
            return device;
        }
    }
}
