namespace Propwash.Game.Content;

/// <summary>
/// Seeded 2D gradient noise from an integer hash, so a location file gives the same ground on every
/// machine and every .NET version (no reliance on System.Random's sequence).
/// </summary>
internal static class GradientNoise
{
    /// <summary>Noise at (x, z) in about [-1, 1], smooth, with features about 1 unit across.</summary>
    public static float Sample(int seed, float x, float z)
    {
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        float a = Corner(seed, ix, iz, fx, fz);
        float b = Corner(seed, ix + 1, iz, fx - 1f, fz);
        float c = Corner(seed, ix, iz + 1, fx, fz - 1f);
        float d = Corner(seed, ix + 1, iz + 1, fx - 1f, fz - 1f);
        float u = Fade(fx), w = Fade(fz);
        float value = Lerp(Lerp(a, b, u), Lerp(c, d, u), w);
        // Gradient noise of unit gradients stays within about ±0.71; stretch to ±1.
        return Math.Clamp(value * 1.41f, -1f, 1f);
    }

    /// <summary>Layers of noise, each twice as fine and half as strong, normalised to about [-1, 1].</summary>
    public static float Fractal(int seed, float x, float z, int octaves)
    {
        float sum = 0f, amplitude = 1f, total = 0f, frequency = 1f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amplitude * Sample(seed + o * 7919, x * frequency, z * frequency);
            total += amplitude;
            amplitude *= 0.5f;
            frequency *= 2f;
        }
        return total > 0f ? sum / total : 0f;
    }

    internal static uint Hash(int seed, int x, int z)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)z * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    private static float Corner(int seed, int x, int z, float dx, float dz)
    {
        // Eight evenly spread unit gradients.
        float angle = (Hash(seed, x, z) & 7u) * (MathF.PI / 4f) + MathF.PI / 8f;
        return MathF.Cos(angle) * dx + MathF.Sin(angle) * dz;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
